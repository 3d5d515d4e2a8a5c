/*
 * Ends the run when the eagle stays too long inside "Limits" zones. The trigger methods count the
 * zones it is in, and Update turns that count into a countdown, an alert text and a boundary wall
 * that fades in and out. At zero it starts GameLogic.ResetByFall, and GameLogic calls Clear when
 * the run continues.
 */
using Host;
using Host.Audio;
using Host.Physics;
using Host.Rendering;
using Host.UI;

namespace Game.Flying;

/// <summary>On the eagle: inside a "Limits" zone a countdown runs and the boundary wall shows; at 0 the run ends.</summary>
public sealed class LevelLimits : Behaviour
{
    public const float Seconds = 3f;

    public float Cooldown = Seconds;
    public bool invertColor;
    public float Tint;
    public AudioClip? Fall;
    public bool fall;
    public GameObject? AreaLimit;
    public GameLogic? gl;
    public UILabel? LimitsAlert;
    public AudioSource? CameraVoice;

    /// <summary>
    /// A count and not a flag, because zones may overlap: leaving one while still inside another
    /// must not stop the countdown.
    /// </summary>
    private int _inside;
    private Material? _wall;

    protected override void Start()
    {
        gl ??= FindObjectOfType<GameLogic>();
        LimitsAlert ??= gl?.LimitsAlert;
        CameraVoice ??= gl?.GetComponent<AudioSource>();
        if (AreaLimit.Exists())
        {
            // Fetched once; with no wall or renderer _wall stays null and SetTint does nothing.
            var r = AreaLimit.GetComponent<MeshRenderer>();
            _wall = r?.Material;
        }
        SetTint(0f);
    }

    /// <summary>The countdown text: the seconds left rounded to a whole number, halves to even.</summary>
    public static string AlertText(float cooldown)
        => "STAY BACK\n" + MathF.Round(cooldown, MidpointRounding.ToEven).ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Limits")) _inside++;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Limits")) return;
        _inside = Math.Max(0, _inside - 1);
        if (_inside == 0)
        {
            Cooldown = Seconds;
            if (LimitsAlert.Exists()) LimitsAlert.GameObject.SetActive(false);
        }
    }

    /// <summary>After a continue: outside every zone again, the countdown full.</summary>
    public void Clear()
    {
        _inside = 0;
        fall = false;
        Cooldown = Seconds;
        if (LimitsAlert.Exists()) LimitsAlert.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        float dt = Time.Delta;
        if (_inside > 0)
        {
            if (LimitsAlert.Exists())
            {
                LimitsAlert.GameObject.SetActive(true);
                LimitsAlert.Text = AlertText(Cooldown);
            }
            Cooldown -= dt;
            // Full tint takes 3 s, as long as the countdown. Leaving resets the countdown at once,
            // but the tint fades over up to 3 s.
            Tint = MathF.Min(1f, Tint + dt / 3f);
            if (Cooldown <= 0 && !fall)
            {
                if (Fall != null) CameraVoice?.PlayOneShot(Fall, 0.7f);
                // Started on gl and not here, because the routine deactivates the eagle that
                // carries this component.
                if (gl != null) gl.StartRoutine(gl.ResetByFall(0.2f, 0));
                // Keeps the crash from starting again on the following frames while the eagle is
                // still inside.
                fall = true;
                Cooldown = 0;
            }
        }
        else if (Tint > 0f) Tint = MathF.Max(0f, Tint - dt / 3f);
        SetTint(Tint);
    }

    private void SetTint(float alpha)
    {
        if (_wall == null) return;
        // Scales the opacity to at most 0.55, so a tint of 0.5 gives 0.275.
        _wall.SetColor("_TintColor", Color.White.WithAlpha(alpha * 0.55f));
        if (AreaLimit.Exists()) AreaLimit.SetActive(alpha > 0.001f);
    }
}
