using Host;

namespace GameDrawLine;

public static class SceneObjectUtil
{
    /// <summary>The first direct child of <paramref name="theParent"/> with the tag, or null.</summary>
    public static GameObject? FindChildByTag(GameObject? theParent, string? childTag)
    {
        if (theParent == null || !theParent.Exists() || string.IsNullOrEmpty(childTag)) return null;
        foreach (var child in theParent.Transform.Children)
            if (child.GameObject.CompareTag(childTag)) return child.GameObject;
        return null;
    }
}
