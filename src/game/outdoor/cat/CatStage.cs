using System.Collections;
using System.Numerics;
using Host;

namespace Game.Outdoor.Cat;

/// <summary>
/// Developer staging for screenshots (the setting "debug.open-panel"): "jump" leaps onto the table, "vase" runs into
/// the glass vase, "urn" into the china urn, "push" knocks a chair, "scratch" goes to the post.
/// </summary>
public sealed class CatStage : Behaviour
{
    public static readonly string[] Moments = ["jump", "vase", "urn", "push", "scratch"];
    public CatOutDoorUI? screen;
    public GameObject? vase, urn, chair;
    public ScratchingPost? post;

    public void Play(string moment) => StartRoutine(Run(moment));

    private IEnumerator Run(string moment)
    {
        yield return null;
        if (!screen.Exists() || screen.Cat is not { } cat || !cat.Exists()) yield break;
        var device = TouchInput.Active;
        GameObject? goal = moment switch
        {
            "jump" or "vase" => vase,
            "urn" => urn,
            "push" => chair,
            "scratch" => post.Exists() ? post.GameObject : null,
            _ => null,
        };
        if (!goal.Exists()) yield break;
        var at = goal.Transform.Position;
        float back = moment == "jump" ? 1.1f : 0.9f;
        // approach from the scene's open side (where the cat starts) so the camera behind it has room
        var from = screen.playerParent.Exists() ? screen.playerParent.Position : at + new Vector3(0, 0, -1f);
        var dir = new Vector3(from.X - at.X, 0f, from.Z - at.Z);
        dir = dir.LengthSquared() > 1e-4f ? Vector3.Normalize(dir) : new Vector3(0, 0, -1f);
        cat.Transform.Position = new Vector3(at.X, moment == "vase" ? at.Y + 0.05f : 0.05f, at.Z) + dir * back;
        cat.Transform.Rotation = Rot.LookRotation(-dir, Vector3.UnitY);
        yield return null;
        device.SetWidgetStick(new Vector2(0f, 0.8f));
        if (moment == "jump")
        {
            yield return new WaitSeconds(0.2f);
            if (screen.catController.Exists()) screen.catController.Jump();
            yield return new WaitSeconds(0.45f);
            device.SetWidgetStick(Vector2.Zero);
            yield break;
        }
        yield return new WaitSeconds(moment == "scratch" ? 0.9f : 0.6f);
        device.SetWidgetStick(Vector2.Zero);
    }
}
