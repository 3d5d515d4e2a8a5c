using Host;
using Host.Physics;

namespace Game.Outdoor.Wild;

/// <summary>
/// Something the pet can hold in its mouth (a killed animal's body, a prop): held, it rides at
/// <see cref="mouseTran"/>'s pose under the mouth; dropped, it goes back under <see cref="parent"/> and falls.
/// </summary>
public sealed class CornController : Behaviour
{
    public Collider? coll;
    public Rigidbody? rigid;
    public Transform? mouseTran;
    public Transform? parent;
    public bool isHornOn;

    protected override void Awake()
    {
        if (!coll.Exists()) coll = GetComponent<Collider>();
        if (!rigid.Exists()) rigid = GetComponent<Rigidbody>();
    }

    protected override void Start()
    {
        if (!parent.Exists()) parent = Transform.Parent;
    }

    public void SetMouseOn(Transform? hold, bool keepCollider)
    {
        if (!keepCollider)
        {
            if (coll.Exists()) coll.Enabled = false;
            if (rigid.Exists())
            {
                rigid.UseGravity = false;
                rigid.IsKinematic = true;
            }
        }
        isHornOn = true;
        Transform.SetParent(hold, true);
        if (mouseTran.Exists())
        {
            Transform.LocalPosition = mouseTran.LocalPosition;
            Transform.LocalRotation = mouseTran.LocalRotation;
        }
    }

    public void SetMouseDown()
    {
        isHornOn = false;
        if (coll.Exists()) coll.Enabled = true;
        Transform.SetParent(parent.Exists() ? parent : null, true);
        var local = Transform.LocalPosition;
        if (local.Y < 0f) Transform.LocalPosition = local with { Y = 0f };
        if (rigid.Exists())
        {
            rigid.UseGravity = true;
            rigid.IsKinematic = false;
        }
    }
}
