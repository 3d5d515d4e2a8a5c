using Host;

namespace Game.Home;

/// <summary>
/// The layers the pet controller's pointer rays test: the pet's touch colliders, trees, walkable floors and props.
/// Each is named on first use at its own index unless something named it already.
/// </summary>
public static class HomeLayers
{
    public const int PlayerAniIndex = 8, MoveLandIndex = 9, TreeIndex = 10, ItemIndex = 11;

    public static int PlayerAni => Ensure(PlayerAniController.PlayerAniLayer, PlayerAniIndex);
    public static int MoveLand => Ensure(PlayerAniController.MoveLandLayer, MoveLandIndex);
    public static int Tree => Ensure(PlayerAniController.TreeLayer, TreeIndex);
    public static int Item => Ensure(PlayerAniController.ItemLayer, ItemIndex);

    /// <summary>Names all four (the layer table resets with the process statics).</summary>
    public static void EnsureAll()
    {
        _ = PlayerAni;
        _ = MoveLand;
        _ = Tree;
        _ = Item;
    }

    private static int Ensure(string name, int index)
    {
        int i = Layers.NameToLayer(name);
        if (i >= 0) return i;
        Layers.Define(index, name);
        return index;
    }
}
