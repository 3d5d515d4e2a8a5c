/*
 * Assembles the loading screen from interface elements and then connects them to two components on
 * one object. LoadingSceneManager receives the bar, its group and the fader, while LoadingView
 * receives the manager, the texts and the paw. The elements therefore have to exist before that
 * wiring at the end of Build. Hill and Cloud are helpers for the backdrop.
 */
using System.Numerics;
using Game.Art.Menu;
using Game.Shell;
using Host;
using Host.UI;

namespace Game.Scenes;

/// <summary>
/// The loading scene: a sky with hills, a hopping paw, "Loading…" with a tip, a progress bar with its percentage,
/// and a black fader over everything. Its manager loads <see cref="PlayerPrefsKey._sceneToLoad"/> on its own.
/// </summary>
public static class LoadScreen
{
    public const string Name = "LoadScreen";
    /// <summary>
    /// The bar's group and frame derive from this size, so a change here keeps the border at 8
    /// units on each side.
    /// </summary>
    public static readonly Vector2 BarSize = new(640, 40);

    public sealed record Handles(LoadingSceneManager Manager, UIProgressBar Bar, UISprite Fader, LoadingView View, UIRoot Root);

    [Scene(Name)]
    public static Handles Build(Engine engine)
    {
        var root = UIBuild.Root("LoadScreen UI");
        var atlas = MenuArt.Atlas;

        var sky = UIBuild.Stretched(root, "Sky").GameObject.AddComponent<UIBox>();
        sky.Color = Color.Hex("#62C3F5");
        var glow = UIBuild.Sprite(root, "Glow", "GradientV", Vector2.Zero, null, Color.Hex("#E9F8FF"));
        glow.Rect.Stretch();
        glow.FlipY = true;
        glow.Atlas = atlas;
        // Each hill's centre lies far below the origin, so just its crown rises into view: -560 +
        // 1100 / 2 puts the first top at -10, the second reaches 0 and the third -10.
        Hill(root, atlas, new Vector2(-420, -560), 1100, "#7ED47F");
        Hill(root, atlas, new Vector2(460, -600), 1200, "#63C36F");
        Hill(root, atlas, new Vector2(0, -760), 1500, "#52B561");
        Cloud(root, atlas, new Vector2(-430, 230), 1f);
        Cloud(root, atlas, new Vector2(380, 270), 0.8f);
        Cloud(root, atlas, new Vector2(80, 180), 0.55f);

        // the hopping paw on a white badge
        var pawHolder = UIBuild.Element(root, "PawHolder", new Vector2(0, 40), new Vector2(150, 150));
        var shadow = UIBuild.Sprite(root, "PawShadow", "Circle", new Vector2(0, -38), new Vector2(120, 22), new Color(0, 0, 0, 0.18f));
        shadow.Atlas = atlas;
        var badge = UIBuild.Sprite(pawHolder, "Badge", "Circle", Vector2.Zero, new Vector2(150, 150), Color.White);
        badge.Atlas = atlas;
        var paw = UIBuild.Sprite(badge, "Paw", "Paw", new Vector2(0, -4), new Vector2(96, 96), Color.Hex("#FF9F43"));
        paw.Atlas = atlas;

        var title = UIBuild.Label(root, "Title", "Loading", 56, new Vector2(0, -110), new Vector2(600, 80), Color.White);
        title.Effect = UITextEffect.Outline;
        title.EffectDistance = new Vector2(2.5f, -2.5f);
        title.EffectColor = Color.Hex("#2C7CB8");
        // Starts empty and is handed to the view below, as are the title and the percentage.
        var tip = UIBuild.Label(root, "Tip", "", 26, new Vector2(0, -290), new Vector2(900, 40), Color.Hex("#1F5A2A"));

        // the bar group: a framed track with the fill, and the percentage on it
        var group = UIBuild.Element(root, "LoadingProgressBar", new Vector2(0, -195), BarSize + new Vector2(16, 16));
        group.GameObject.AddComponent<UIPanel>();
        var frame = UIBuild.Sprite(group, "Frame", "Pill", Vector2.Zero, BarSize + new Vector2(16, 16), Color.White, sliced: true);
        // Ties the border to the bar's height: (40 + 16) / 64 = 0.875. A taller bar gets a
        // proportionally thicker border.
        frame.BorderScale = (BarSize.Y + 16) / 64f;
        frame.Atlas = atlas;
        var bar = UIBuild.ProgressBar(group, "Bar", Vector2.Zero, BarSize, 0f, Color.Hex("#FFB23F"));
        // Recolours the track behind the fill; the fill colour was passed to ProgressBar. This
        // relies on the bar's object carrying a UISprite, and would throw without one.
        bar.GetComponent<UISprite>()!.Color = Color.Hex("#E9DCCB");
        var percent = UIBuild.Label(group, "Percent", "0%", 28, Vector2.Zero, new Vector2(200, 40), Color.White);
        percent.Effect = UITextEffect.Outline;
        percent.EffectColor = Color.Hex("#8A5A1C");
        percent.EffectDistance = new Vector2(1.5f, -1.5f);
        // The raised depth keeps the percentage readable on top of the bar.
        percent.Rect.Depth = 2;

        var fader = UIBuild.Sprite(root, "Fader", "White", Vector2.Zero, null, new Color(0, 0, 0, 0));
        fader.Rect.Stretch();
        // Set after Stretch, so this explicit size is applied last. The sprite starts transparent
        // and inactive, and its depth of 100 puts it above the other elements once it is shown.
        fader.Rect.Size = new Vector2(4000, 4000);
        fader.Rect.Depth = 100;
        fader.Atlas = atlas;
        fader.GameObject.SetActive(false);

        var go = new GameObject("LoadingSceneManager");
        var manager = go.AddComponent<LoadingSceneManager>();
        manager.autoLoading = true;
        manager.slider = bar;
        // The manager gets the whole group, so hiding it takes the frame, bar and percentage away
        // together.
        manager.LoadingProgressBar = group.GameObject;
        manager.Fader = fader;

        var view = go.AddComponent<LoadingView>();
        view.manager = manager;
        view.title = title;
        view.percent = percent;
        view.tip = tip;
        view.paw = pawHolder;

        return new Handles(manager, bar, fader, view, root);
    }

    /// <summary>
    /// Draws a disc 1.6 times as wide as it is high, which flattens the crown into a hill; size is
    /// the height.
    /// </summary>
    private static void Hill(UIRoot root, UIAtlas atlas, Vector2 centre, float size, string hex)
    {
        var s = UIBuild.Sprite(root, "Hill", "Disc", centre, new Vector2(size * 1.6f, size), Color.Hex(hex));
        s.Atlas = atlas;
    }

    private static void Cloud(UIRoot root, UIAtlas atlas, Vector2 centre, float scale)
    {
        var c = UIBuild.Element(root, "Cloud", centre, new Vector2(220, 90) * scale);
        // The third value is a radius, doubled for the sprite size. Scale applies to offsets and
        // sizes alike, so the puffs overlap in the same way at any scale: the middle puff is 120
        // wide at scale 1 and 66 at 0.55.
        foreach (var (x, y, r) in new[] { (-60f, -8f, 46f), (0f, 12f, 60f), (62f, -6f, 44f) })
        {
            var puff = UIBuild.Sprite(c, "Puff", "Circle", new Vector2(x, y) * scale, new Vector2(r * 2, r * 2) * scale, new Color(1, 1, 1, 0.92f));
            puff.Atlas = atlas;
        }
    }
}
