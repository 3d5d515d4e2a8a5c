using Host;
using Host.Physics;

namespace Game.Outdoor.Cat;

/// <summary>A scratching post's zone: the cat scratches while it stands there and stops on leaving.</summary>
public sealed class ScratchingPost : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (Cat(other) is { } cat) cat.Scratching();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Cat(other) is { } cat) cat.ScratchingBack();
    }

    private static CatMoveController? Cat(Collider other) => other.GetComponentInParent<CatMoveController>();
}
