using System.Collections;
using Host;

namespace GameJump;

/// <summary>
/// Developer aid for screenshots: presses play and jumps whenever a plane will be under the landing spot, through
/// the same call a tap makes.
/// </summary>
public sealed class JumpDemo : Behaviour
{
    public const string Setting = "debug.demo";

    public GameJumpManager? Manager;
    public UIManager? UI;
    public PlayerController? Player;

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        while (UI?.panelpause is { ActiveSelf: false }) yield return null;
        yield return new WaitSeconds(1f);
        UI?.HandlePlayButton();
        while (Player != null && Manager != null && !Manager.gameOver)
        {
            if (!Player.isTouched && !Player.touchDisable && PlaneWillBeThere()) Player.TryJump();
            yield return null;
        }
    }

    private bool PlaneWillBeThere()
    {
        var pos = Player!.Transform.Position;
        float z = pos.Z + Manager!.jumpDistance, t = Player.JumpSeconds;
        foreach (var row in Manager.leftSpawnerList.Concat(Manager.rightSpawnerList))
        {
            if (!row.ActiveInHierarchy || MathF.Abs(row.Transform.Position.Z - z) > 0.5f) continue;
            foreach (var plane in row.GetComponentsInChildren<PlaneController>())
            {
                float x = plane.Transform.Position.X + plane.dir.X * plane.speed * t;
                if (MathF.Abs(x - pos.X) < JumpArt.Length * 0.5f - 0.45f) return true;
            }
        }
        return false;
    }
}
