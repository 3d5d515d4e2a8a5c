using System.Numerics;
using Host;
using Host.Rendering;

namespace Game.MiniGames;

/// <summary>What the road-crossing and zigzag prop randomizers share, so repeated props do not look copied.</summary>
public static class PropLooks
{
    /// <summary>A value drawn from <paramref name="range"/> (x to y, both included).</summary>
    public static float In(Vector2 range) => Rand.Range(range.X, range.Y);

    /// <summary>Gives every mesh under <paramref name="go"/>, inactive ones included, the colour <paramref name="c"/>.</summary>
    public static void PaintMeshes(GameObject go, Color c)
    {
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>(true)) r.Material.Color = c;
    }
}
