using System.Numerics;

namespace Host;

/// <summary>
/// The device's rotation sensor. On a phone the platform writes the rate; on the desktop a stand-in turns the
/// steering keys (the "Horizontal" and "Vertical" axes) and, while the pointer is captured, mouse motion into a
/// rate. The rate is what the sensor measured over the last frame, so a caller that adds it once per frame turns
/// by the same angle per second at any frame rate: key input is scaled by the frame time, and mouse motion already
/// is a per-frame amount. Tests script the rate directly.
/// </summary>
public sealed class Gyroscope
{
    private Vector3 _rate;
    private Vector3? _scripted;

    public bool Enabled { get; set; }

    /// <summary>Rotation rate about the device's x (nose up/down) and y (left/right) axes; zero while disabled.</summary>
    public Vector3 RotationRateUnbiased => Enabled ? _rate : Vector3.Zero;
    public Vector3 RotationRate => RotationRateUnbiased;

    /// <summary>Stand-in rate per second at full key deflection.</summary>
    public float KeyGain { get; set; } = 30f;
    /// <summary>Stand-in rate per pixel of captured mouse motion.</summary>
    public float MouseGain { get; set; } = 0.05f;

    /// <summary>Fixes the rate (a real sensor or a test script); null gives the keys and mouse back.</summary>
    public void SetScriptedRate(Vector3? rate) => _scripted = rate;

    internal void Update(InputState input, float dt)
    {
        if (!Enabled) { _rate = Vector3.Zero; return; }
        if (_scripted is { } s) { _rate = s; return; }
        // right turns the nose right (yaw grows), up lifts it (pitch falls): the caller subtracts the rate
        float x = input.GetAxis("Vertical") * KeyGain * dt;
        float y = -input.GetAxis("Horizontal") * KeyGain * dt;
        if (input.CursorLocked)
        {
            Vector2 m = input.PointerMotion;
            x += m.Y * MouseGain;
            y -= m.X * MouseGain;
        }
        _rate = new Vector3(x, y, 0f);
    }
}
