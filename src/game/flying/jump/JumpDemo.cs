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
        return Over(Manager.leftSpawnerList, pos.X, z, t) || Over(Manager.rightSpawnerList, pos.X, z, t);
    }

    private static bool Over(List<GameObject> rows, float x0, float z, float t)
    {
        foreach (var row in rows)
        {
            if (!row.ActiveInHierarchy || MathF.Abs(row.Transform.Position.Z - z) > 0.5f) continue;
            var children = row.Transform.Children;
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i].GameObject.GetComponent<PlaneController>() is not { } plane || !plane.GameObject.ActiveSelf) continue;
                float x = plane.Transform.Position.X + plane.dir.X * plane.speed * t;
                if (MathF.Abs(x - x0) < JumpArt.Length * 0.5f - 0.45f) return true;
            }
        }
        return false;
    }
}
