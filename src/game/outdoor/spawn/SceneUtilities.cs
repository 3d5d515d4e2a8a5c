using System.Globalization;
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

/// <summary>
/// Gives every child of <see cref="Parent2"/> the pose of <see cref="Parent"/>'s child at the same index, once
/// (a level-of-detail copy that follows the detailed one's layout).
/// </summary>
public sealed class LodSet : Behaviour
{
    public Transform? Parent, Parent2;
    public List<Transform> Props = new();
    public List<Transform> Props2 = new();
    public bool CanSet = true;

    protected override void Update()
    {
        if (!Parent2.Exists())
        {
            Log.Info("Child Count == " + (Parent.Exists() ? Parent.ChildCount : 0).ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (!CanSet || Props.Count > 0 || !Parent.Exists()) return;
        for (int i = 0; i < Parent.ChildCount; i++) Props.Add(Parent.GetChild(i));
        for (int i = 0; i < Parent2.ChildCount; i++) Props2.Add(Parent2.GetChild(i));
        // lists of different lengths pair up only as far as the shorter one goes
        int n = Math.Min(Props.Count, Props2.Count);
        for (int i = 0; i < n; i++)
        {
            Props2[i].Position = Props[i].Position;
            Props2[i].Rotation = Props[i].Rotation;
            Props2[i].LocalScale = Props[i].LocalScale;
        }
    }
}

/// <summary>Destroys its own object <see cref="time"/> seconds after its first frame.</summary>
public sealed class Destroy : Behaviour
{
    public float time;

    protected override void Start() => EngineObject.Destroy(GameObject, time);
}
