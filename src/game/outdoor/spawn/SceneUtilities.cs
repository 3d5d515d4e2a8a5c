using System.Numerics;
using Host;

namespace Game.Outdoor.Spawn;

/// <summary>Keeps a top-down camera over the player: its x and z, at a fixed height (or that height above the player).</summary>
public sealed class CameraFollow : Behaviour
{
    public Transform? Player;
    public float CameraHigh = 100f;
    public bool IsPlayerY;

    protected override void Start() => Follow();
    protected override void FixedUpdate() => Follow();

    private void Follow()
    {
        if (!Player.Exists()) return;
        var p = Player.Position;
        Transform.Position = new Vector3(p.X, IsPlayerY ? p.Y + CameraHigh : CameraHigh, p.Z);
    }
}

/// <summary>Scales a background picture on the first frame so it covers the screen at any aspect.</summary>
public sealed class CameraAdjust : Behaviour
{
    public float width = 480f;
    public float height = 800f;
    public bool IsSetBg;
    public Transform? BgTrans;
    public Vector3 BgScale = Vector3.One;

    protected override void Start()
    {
        if (!IsSetBg || !BgTrans.Exists() || Screen.Width <= 0 || width <= 0f) return;
        float screen = Screen.Height / (float)Screen.Width;
        float design = height / width;
        BgTrans.LocalScale = BgScale * (MathF.Max(screen, design) / MathF.Min(screen, design));
    }
}

/// <summary>Turns toward its target every frame.</summary>
public sealed class CameraLookAt : Behaviour
{
    public Transform? target;

    protected override void Update()
    {
        if (target.Exists()) Transform.LookAt(target);
    }
}

/// <summary>Destroys its own object <see cref="time"/> seconds after its first frame.</summary>
public sealed class Destroy : Behaviour
{
    public float time;

    protected override void Start() => EngineObject.Destroy(GameObject, time);
}

/// <summary>Turns this object's heading toward the free-look rig's target's yaw, at the rig's move speed.</summary>
public sealed class CameraRotate : Behaviour
{
    public Host.Rigs.FreeLookCameraRig? mfreeCam;

    protected override void Update()
    {
        if (!mfreeCam.Exists() || mfreeCam.Target is not { } target || !target.Exists()) return;
        var from = Rot.ToEuler(Transform.Rotation);
        float t = mfreeCam.MoveSpeed * Engine.Current.Time.DeltaTime;
        var to = new Vector3(0f, Rot.ToEuler(target.Rotation).Y, 0f);
        Transform.Rotation = Rot.Euler(Maths.LerpAngle(from.X, to.X, t), Maths.LerpAngle(from.Y, to.Y, t), Maths.LerpAngle(from.Z, to.Z, t));
    }
}
