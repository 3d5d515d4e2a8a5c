using Host;

namespace Game.Flying;

/// <summary>Leans the player's eagle model into its turns and lifts its nose on a climb, for the look only.</summary>
public sealed class EagleBank : Behaviour
{
    public const float MaxRoll = 40f, MaxTilt = 15f;

    public CameraRotation? Steering;
    /// <summary>Degrees of roll per degree per second of turning.</summary>
    public float RollPerTurn = 0.5f;

    private float _lastYaw, _lastPitch, _roll, _tilt;

    protected override void Update()
    {
        float dt = Time.Delta;
        if (Steering == null || dt <= 0f) return;
        float turn = (Steering.yaw - _lastYaw) / dt;
        float climb = (Steering.pitch - _lastPitch) / dt;
        _lastYaw = Steering.yaw;
        _lastPitch = Steering.pitch;
        float k = Maths.Clamp01(4f * dt);
        _roll = Maths.Lerp(_roll, Maths.Clamp(-turn * RollPerTurn, -MaxRoll, MaxRoll), k);
        _tilt = Maths.Lerp(_tilt, Maths.Clamp(climb * 0.25f, -MaxTilt, MaxTilt), k);
        Transform.LocalRotation = Rot.Euler(_tilt, 0f, _roll);
    }
}
