using System.Collections;
using Host;

namespace GameJump;

/// <summary>
/// Developer aid for screenshots: presses play and jumps whenever a plane will be under the landing spot (or, to
/// show a fall, into a gap), through the same call a tap makes.
/// </summary>
public sealed class JumpDemo : Behaviour
{
    public const string Setting = "debug.demo";

    /// <summary>"play" jumps only onto planes; "fall" makes three good jumps and then one into a gap.</summary>
    public string Mode = "play";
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
            bool ready = !Player.isTouched && !Player.touchDisable;
            bool misjump = Mode == "fall" && Player.count >= 3;
            if (ready && PlaneWillBeThere() != misjump) Player.TryJump();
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
