/*
 * Start turns the area's scale into limits around its centre, and each RandPosition call leaves a
 * new random point in Move_Pos.
 */
using System.Numerics;
using Host;

namespace Game.Home.Toys;

/// <summary>Picks a random point inside a box on the floor, at an animal's height.</summary>
public sealed class TargetPostion : Behaviour
{
    public GameObject? Obj_Aminal;
    public GameObject? MoveTarget;
    public GameObject? MoveArea;
    public Vector3 Move_Pos;
    public float L_xlimit = 1.5f, R_xlimit = -1.5f, F_zlimit = -2f, B_zlimit = 2f;

    protected override void Start()
    {
        if (!MoveArea.Exists()) return;
        var s = MoveArea.Transform.LocalScale;
        // Half the scale to each side: a scale of 4 by 2 centred on x 1 gives x from -1 to 3.
        // L_xlimit is the larger end, hence its second place in the draw.
        L_xlimit = s.X / 2f;
        R_xlimit = -s.X / 2f;
        F_zlimit = -s.Z / 2f;
        B_zlimit = s.Z / 2f;
    }

    public void RandPosition()
    {
        if (!MoveArea.Exists()) return;
        var c = MoveArea.Transform.Position;
        float y = Obj_Aminal.Exists() ? Obj_Aminal.Transform.Position.Y : c.Y;
        Move_Pos = new Vector3(c.X + Rand.Range(R_xlimit, L_xlimit), y, c.Z + Rand.Range(F_zlimit, B_zlimit));
    }
}
