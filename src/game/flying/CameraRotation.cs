using Host;

namespace Game.Flying;

/// <summary>Steers the rig with the rotation sensor: yaw and pitch follow the rate about y and x.</summary>
public sealed class CameraRotation : Behaviour
{
    /// <summary>How far the nose may point up or down, so the view never flips over.</summary>
    public const float PitchLimit = 80f;

    public float speedH = 2f;
    public float speedV = 2f;
    public float yaw;
    public float pitch;

    protected override void Start() => Engine.Current.Input.Gyro.Enabled = true;

    protected override void OnDestroy()
    {
        if (Engine.HasCurrent) Engine.Current.Input.Gyro.Enabled = false;
    }

    protected override void Update()
    {
        var rate = Engine.Current.Input.Gyro.RotationRateUnbiased;
        yaw -= speedH * rate.Y;
        pitch -= speedV * rate.X;
        pitch = Maths.Clamp(pitch, -PitchLimit, PitchLimit);
        Apply();
    }

    public void Apply() => Transform.LocalRotation = Rot.Euler(pitch, yaw, 0f);
}
