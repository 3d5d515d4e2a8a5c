using System.Numerics;
using Host;
using Host.Rigs;
using Host.UI;

namespace Game.Outdoor.Farm;

/// <summary>
/// The camera and stick hand-over of the goat and rabbit screens, each frame: when the stick comes into use the
/// pet turns to face where the camera looks and the rig swings in behind it with its finger input off; when the
/// stick is let go, dragging turns the camera again; while steering, a second finger turns the camera.
/// </summary>
public static class StickHandOver
{
    /// <summary>Runs one frame; <paramref name="wasActive"/> is the screen's "the stick was in use" flag.</summary>
    public static void Step(ref bool wasActive, UIJoystick? stick, ThirdPersonRig? rig, RigTouchInput? input, Transform? pet)
    {
        TouchPhase? second = Input.TouchCount >= 2 ? Input.GetTouch(1).Phase : null;
        Step(ref wasActive, stick.Exists() && stick.InUse, second, rig, input, pet);
    }

    /// <summary>One frame with the stick's state and the second finger's phase (null: fewer than two fingers).</summary>
    public static void Step(ref bool wasActive, bool active, TouchPhase? second, ThirdPersonRig? rig, RigTouchInput? input, Transform? pet)
    {
        if (active && !wasActive)
        {
            if (rig.Exists()) rig.ActivateMotor(ThirdPersonRig.OrbitMotor);
            if (pet.Exists() && rig.Exists()) FaceCamera(pet, rig.Transform);
            wasActive = true;
            SetInput(input, false);
            if (rig.Exists()) rig.ActivateMotor(ThirdPersonRig.BehindMotor);
        }
        else if (!active && wasActive)
        {
            wasActive = false;
            SetInput(input, true);
        }
        else if (active && second is { } phase)
        {
            if (phase == TouchPhase.Began) SetInput(input, true);
            else if (phase is TouchPhase.Ended or TouchPhase.Canceled) SetInput(input, false);
        }
    }

    /// <summary>Turns <paramref name="pet"/> about its up axis so that it faces the camera's horizontal forward.</summary>
    public static void FaceCamera(Transform pet, Transform camera)
    {
        var up = pet.Up;
        var from = Flat(pet.Forward, up);
        var to = Flat(camera.Forward, up);
        if (from.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-8f) return;
        float angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(from, to), up), Vector3.Dot(from, to)) * Maths.Rad2Deg;
        pet.Rotation = Quaternion.CreateFromAxisAngle(up, angle * Maths.Deg2Rad) * pet.Rotation;
    }

    private static Vector3 Flat(Vector3 v, Vector3 up)
    {
        var f = v - up * Vector3.Dot(v, up);
        return f.LengthSquared() < 1e-8f ? Vector3.Zero : Vector3.Normalize(f);
    }

    private static void SetInput(RigTouchInput? input, bool on)
    {
        if (input.Exists()) input.InputEnabled = on;
    }
}
