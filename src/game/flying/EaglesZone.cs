using Host;
using Host.Physics;

namespace Game.Flying;

/// <summary>Where the rival eagles score: each pass of a rival's holder adds one to its count.</summary>
public sealed class EaglesZone : Behaviour
{
    public const string Holder1 = "EagleBotHolder_1", Holder2 = "EagleBotHolder_2";

    public GameLogic? gl;

    protected override void Start() => gl ??= FindObjectOfType<GameLogic>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (gl == null || !other.CompareTag("Bot")) return;
        if (other.GameObject.Name == Holder1) gl.BotsCounts[0] += 1;
        else if (other.GameObject.Name == Holder2) gl.BotsCounts[1] += 1;
    }
}
