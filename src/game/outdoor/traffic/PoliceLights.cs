using Host;
using Host.Audio;
using Host.Rendering;

namespace Game.Outdoor.Traffic;

/// <summary>
/// A police light bar: while active it flashes red, dark, red, dark, blue, dark, blue, dark and four dark steps,
/// <see cref="time"/> steps per second, and plays the siren.
/// </summary>
public sealed class PoliceLights : Behaviour
{
    public enum LightsMode { Active = 1, Inactive = 2 }

    public List<Light> RedLights = new();
    public List<Light> BlueLights = new();
    /// <summary>Flash steps per second.</summary>
    public float time = 20f;
    public float timer;
    public int lightNum;
    public LightsMode lightsMode = LightsMode.Inactive;
    public AudioSource? audiosource;

    protected override void Start()
    {
        audiosource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        Active();
    }

    /// <summary>Switches the bar between active and inactive.</summary>
    public void Active() => lightsMode = lightsMode == LightsMode.Active ? LightsMode.Inactive : LightsMode.Active;

    protected override void FixedUpdate()
    {
        if (lightsMode != LightsMode.Active)
        {
            if (audiosource != null) audiosource.Enabled = false;
            Set(RedLights, false);
            Set(BlueLights, false);
            return;
        }
        timer = Maths.MoveTowards(timer, 0f, time * Engine.Current.Time.FixedDeltaTime);
        if (audiosource != null)
        {
            audiosource.Enabled = true;
            // a bar hidden and shown again (the police car's patrol and chase) starts its siren afresh
            if (audiosource.Clip != null && !audiosource.IsPlaying) audiosource.Play();
        }
        if (timer > 0f) return;
        timer = 1f;
        lightNum = lightNum >= 12 ? 1 : lightNum + 1;
        switch (lightNum)
        {
            case 1: case 3: Set(RedLights, true); Set(BlueLights, false); break;
            case 5: case 7: Set(BlueLights, true); Set(RedLights, false); break;
            case 2: case 4: case 6: case 8: Set(RedLights, false); Set(BlueLights, false); break;
        }
    }

    /// <summary>A lamp is its light and the glowing bulb drawn on the same object.</summary>
    private static void Set(List<Light> lights, bool on)
    {
        foreach (var l in lights)
        {
            if (!l.Exists()) continue;
            l.Enabled = on;
            if (l.GetComponent<Renderer>() is { } r) r.Enabled = on;
        }
    }
}
