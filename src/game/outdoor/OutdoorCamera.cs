using System.Numerics;
using Host;
using Host.Rendering;
using Host.Rigs;

namespace Game.Outdoor;

/// <summary>
/// Frames the pet for both modes of the outdoor screen: while the talking panel is up the camera stands in front of
/// the pet, framing it as the home scene does; while exploring the follow rig trails behind it. The hand-over eases
/// from one framing to the other.
/// </summary>
public sealed class OutdoorCamera : Behaviour
{
    /// <summary>Seconds the camera takes to settle after a mode change.</summary>
    public const float BlendSeconds = 0.6f;
    /// <summary>Share of the view's height the talking pet fills, leaving the park around it and the buttons below.</summary>
    public const float ViewShare = 0.52f;

    public FollowCameraRig? rig;
    public PlayerExploreUI? screen;
    /// <summary>Where the pet stands to talk (its parent): the framing follows this spot, not the pet's turns.</summary>
    public Transform? talkSpot;
    /// <summary>Distance in front of the pet and height of the talking framing, and the height looked at.</summary>
    public float talkDistance = 3.2f, talkHeight = 0.9f, talkLook = 0.45f;
    /// <summary>How far round from straight in front the talking camera stands, in degrees.</summary>
    public float talkYaw = 22f;

    private bool _talking = true, _known;
    private float _blend = 1f;

    public bool Talking => _talking;

    private bool IsTalking => screen.Exists() && screen.MainPanel.Exists() && screen.MainPanel.ActiveSelf;

    protected override void LateUpdate()
    {
        if (!talkSpot.Exists()) return;
        bool talking = IsTalking;
        if (!_known || talking != _talking)
        {
            _talking = talking;
            _blend = _known ? 0f : 1f;
            _known = true;
            if (rig.Exists())
            {
                rig.Enabled = !talking;
                if (!talking) rig.Snap();
            }
        }
        if (!_talking) return;
        float dt = Engine.Current.Time.DeltaTime;
        _blend = MathF.Min(1f, _blend + dt / BlendSeconds);
        var fwd = talkSpot.Forward;
        // a three-quarter view, as at home
        var flat = Vector3.Transform(Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z) + new Vector3(0, 0, 1e-4f)), Quaternion.CreateFromAxisAngle(Vector3.UnitY, talkYaw * Maths.Deg2Rad));
        var look = talkSpot.Position + new Vector3(0, talkLook, 0);
        var wanted = talkSpot.Position + flat * talkDistance + new Vector3(0, talkHeight, 0);
        float k = _blend >= 1f ? 1f : 1f - MathF.Exp(-8f * dt);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, k);
        Transform.LookAt(look);
    }

    /// <summary>Sets the talking framing from the pet's size (the pet fills about half the view's height).</summary>
    public void FrameFor(Bounds petBounds, float fieldOfView)
    {
        float size = MathF.Max(petBounds.Size.Y, MathF.Max(petBounds.Size.X, petBounds.Size.Z) * 0.75f);
        float perUnit = 2f * MathF.Tan(fieldOfView * 0.5f * Maths.Deg2Rad);
        talkDistance = MathF.Max(1.8f, size / (ViewShare * perUnit));
        talkLook = petBounds.Size.Y * 0.45f;
        talkHeight = talkLook + talkDistance * 0.18f;
    }
}
