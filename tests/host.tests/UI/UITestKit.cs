/*
 * Gives the UI tests a headless host, a root to build under, elements placed by their offset from
 * the parent's centre, and a tolerant rectangle comparison. Add goes through Element, so a
 * component it creates sits on an object that already has its parent, size and position.
 */
using System.Numerics;
using Host.Testing;
using Host.UI;

namespace Host.Tests.UI;

/// <summary>Small builders for UI trees in tests (1280×720 window, reference 1280×720: one unit per pixel).</summary>
internal static class UITestKit
{
    /// <summary>
    /// The caller owns the host and must dispose it. Another window size changes the pixels per
    /// unit: 1920×1080 gives 1.5.
    /// </summary>
    public static HeadlessHost NewHost(int w = 1280, int h = 720) => new(new HeadlessOptions { InMemoryPrefs = true, ScreenWidth = w, ScreenHeight = h });

    public static UIRoot Root(UIKind kind = UIKind.Kit, int sortingOrder = 0, string name = "UI Root")
    {
        var root = new GameObject(name).AddComponent<UIRoot>();
        root.Kind = kind;
        root.SortingOrder = sortingOrder;
        return root;
    }

    /// <summary>A child element centred on its parent's centre, offset by <paramref name="pos"/>.</summary>
    public static GameObject Element(Component parent, string name, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        UIRect.Of(go).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), pos, size);
        return go;
    }

    public static T Add<T>(Component parent, string name, Vector2 pos, Vector2 size) where T : Component, new()
        => Element(parent, name, pos, size).AddComponent<T>();

    public static void AssertRect(Rect expected, Rect actual, float tol = 0.01f)
    {
        // The comparison is strict, so a tolerance of 0 fails even for equal rectangles.
        Assert.True(MathF.Abs(expected.X - actual.X) < tol && MathF.Abs(expected.Y - actual.Y) < tol
                    && MathF.Abs(expected.Width - actual.Width) < tol && MathF.Abs(expected.Height - actual.Height) < tol,
            $"expected {expected}, got {actual}");
    }
}
