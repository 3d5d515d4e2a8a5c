using Host;
using Host.Rendering;

namespace Game.Art.Wild;

/// <summary>Small helpers the wild models share.</summary>
internal static class WildParts
{
    public static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        foreach (var c in t.Children) SetLayer(c, layer);
    }

    /// <summary>The world bounds of a model's meshes (effects left out).</summary>
    public static Bounds ModelBounds(GameObject go, Bounds fallback)
    {
        Bounds? all = null;
        foreach (var r in go.GetComponentsInChildren<Renderer>(true))
        {
            if (r is ParticleSystem) continue;
            var rb = r.Bounds;
            if (all is { } a) { a.Encapsulate(rb); all = a; } else all = rb;
        }
        return all ?? fallback;
    }
}
