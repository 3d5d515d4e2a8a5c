using System.Numerics;
using Host;
using Host.Rendering;
using Host.UI;

namespace Game.Outdoor.Wild;

/// <summary>
/// A small health bar floating over a wild animal: a dark back and a fill that shrinks and turns from green to
/// red, turned to the camera. Shown once the animal is hurt, gone when it is dead.
/// </summary>
public sealed class WildBloodBar : Behaviour, IBloodBarWidget
{
    public static readonly Color Full = Color.Hex("#5BD15B"), Empty = Color.Hex("#F2604C");

    public Transform? fill;
    public Renderer? fillRenderer;
    public float width = 1f;
    private int _max = 100, _value = 100;

    public int MaxValue { get => _max; set { _max = Math.Max(1, value); Refresh(); } }
    public int Value { get => _value; set { _value = value; Refresh(); } }

    protected override void Start() => Refresh();

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        // face the camera, upright
        Transform.Rotation = cam.Transform.Rotation;
    }

    private void Refresh()
    {
        float share = Maths.Clamp((float)_value / _max, 0f, 1f);
        bool show = _value > 0 && _value < _max;
        foreach (var r in GetComponentsInChildren<Renderer>(true)) r.Enabled = show;
        if (!fill.Exists()) return;
        var s = fill.LocalScale;
        fill.LocalScale = new Vector3(width * share, s.Y, s.Z);
        fill.LocalPosition = fill.LocalPosition with { X = -width * (1f - share) * 0.5f };
        if (fillRenderer.Exists() && fillRenderer.Material is { } m) m.Color = Color.Lerp(Empty, Full, share);
    }
}

/// <summary>The pet's health bar on the hunting screen: a progress bar with a "75 / 100" caption.</summary>
public sealed class UIBloodBar : Behaviour, IBloodBarWidget
{
    public UIProgressBar? bar;
    public UILabel? caption;
    private int _max = 100, _value = 100;

    public int MaxValue { get => _max; set { _max = Math.Max(1, value); Refresh(); } }
    public int Value { get => _value; set { _value = value; Refresh(); } }

    private void Refresh()
    {
        if (bar.Exists()) bar.Value = Maths.Clamp((float)_value / _max, 0f, 1f);
        if (caption.Exists()) caption.Text = Math.Max(0, _value).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>The voice of a wild animal or the hunting pet: bite, hurt and howl, called by its clips' events.</summary>
public sealed class WildVoice : Behaviour
{
    public Host.Audio.AudioSource? source;
    public Host.Audio.AudioClip? bite, hurt, howl;

    public void PlayBite() => Play(bite);
    public void PlayHurt() => Play(hurt);
    public void PlayHowl() => Play(howl);

    private void Play(Host.Audio.AudioClip? clip)
    {
        if (source.Exists() && clip != null) source.PlayOneShot(clip);
    }
}
