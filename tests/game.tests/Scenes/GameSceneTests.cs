/*
 * Loads the home scene and checks its wiring, the pet it picks, the reactions to presses and
 * buttons, and the rooms. NewHost sets the variant and the saved pet number and registers the
 * scenes; Load then opens the scene and waits until the pet has finished its entry and walked to
 * its spot. Tests that press or measure the pet depend on that wait, since before it the pet is
 * still moving. The room test skips Load and builds a room alone.
 */
using System.Numerics;
using Game.Art.Pets;
using Game.Art.Room;
using Game.Scenes;
using Host;
using Host.Animation;
using Host.Physics;
using Host.Rendering;
using Host.Testing;
using PlayerType = Game.Home.PlayerAniController.PlayerType;
using SceneType = Game.Home.PlayerAniController.SceneType;

namespace Game.Tests.Scenes;

public class GameSceneTests
{
    /// <summary>
    /// A null variant leaves the setting unset, which gives the husky; a null number leaves
    /// CurrentDog unsaved.
    /// </summary>
    private static HeadlessHost NewHost(string? variant = null, int? currentDog = null)
    {
        var host = new HeadlessHost(new HeadlessOptions
        {
            InMemoryPrefs = true,
            Configure = o => { if (variant != null) o.Settings["variant"] = variant; },
        });
        // The number must be saved before Load, because the pet is chosen while the scene is
        // built.
        if (currentDog is { } n) Prefs.SetInt("CurrentDog", n);
        // the pet is tapped: no one-time more-games popup over it
        Game.Shell.PlayerPrefsKey.IsFirstLoad = false;
        SceneRegistry.RegisterAll(host.Engine.Scenes);
        return host;
    }

    private static GameScene.Handles Load(HeadlessHost host)
    {
        Assert.True(host.LoadScene("GameScene"));
        host.Step(2);
        var h = host.Engine.Scenes.Handle<GameScene.Handles>() ?? throw new InvalidOperationException("no handles");
        // the pet enters with its entry animation and then idles
        var animator = h.Pet.GetComponent<Animator>()!;
        // Both conditions are needed: a state may carry the Idle tag while a blend is still
        // running.
        host.RunUntil(() => !animator.IsInTransition(0) && animator.GetCurrentAnimatorStateInfo(0).IsTag("Idle"), 300, "idle after the entry");
        // and walks in to its spot
        var walkIn = h.Toys.WalkIn.Transform;
        // No running tween is also true before the walk-in starts, so the distance shows that the
        // pet has arrived. Local positions are compared, with a small tolerance for rounding.
        host.RunUntil(() => !Host.Tweens.Tweening.IsTweening(walkIn) && Vector3.Distance(walkIn.LocalPosition, h.PlayerPos.LocalPosition) < 1e-4f, 400, "on its spot after the walk-in");
        return h;
    }

    [Fact]
    public void Home_scene_has_camera_pet_on_its_spot_tap_marker_and_buttons()
    {
        using var host = NewHost();
        var h = Load(host);
        Assert.Same(h.Camera, Camera.Main);
        Assert.Equal(PlayerType.Husky, h.Kind);
        Assert.Equal(h.PlayerPos.Position, h.Pet.Transform.Position);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows about 1.6 degrees.
        Assert.True(Quaternion.Dot(h.PlayerPos.Rotation, h.Pet.Transform.Rotation) > 0.9999f);
        // the idle spot is the pet loader's child "Pos", beside its sound source "S_audio"
        Assert.Equal("Pos", h.PlayerPos.GameObject.Name);
        Assert.Equal("LoadDogs", h.PlayerPos.Parent!.GameObject.Name);
        var circle = GameObject.Find("ClickCircle");
        Assert.NotNull(circle);
        Assert.Same(h.ClickCircle, circle!.GetComponent<ParticleSystem>());
        // The tap marker must stay still until something is pressed.
        Assert.False(h.ClickCircle.IsPlaying);
        foreach (var name in new[] { "1", "2", "3", "4", "5", "13", "14" }) Assert.True(h.Menu.Buttons[name].GameObject.ActiveInHierarchy, name);
        Assert.Equal(5, h.Sounds.BigActions.Length);
        Assert.Equal(8, h.Sounds.TouchActions.Length);
        // the pet is in view, above the button row
        var head = h.Camera.WorldToViewportPoint(h.Model.CameraTarget.Position);
        var feet = h.Camera.WorldToViewportPoint(h.Pet.Transform.Position);
        // Viewport values run from 0 to 1, with Y rising from the bottom. The head must lie in the
        // upper half and the feet in the lower, at least 0.15 up to clear the buttons.
        Assert.InRange(head.X, 0.25f, 0.75f);
        Assert.InRange(head.Y, 0.5f, 0.95f);
        Assert.InRange(feet.Y, 0.15f, 0.5f);
        Assert.False(host.Log.Entries.Any(e => e.Level == LogLevel.Error), string.Join("\n", host.Log.Entries.Select(e => e.Text)));
        // This message is looked for at whatever level it was logged, so a failed child lookup is
        // caught even if it is no error.
        Assert.False(host.Log.Contains("no child at path"));

        // the pet loader's fields
        var c = h.Controller;
        Assert.Same(c, h.Pet.GetComponent<Game.Home.PlayerAniController>());
        Assert.Equal(Game.Home.PlayerAniController.PlayerType.Husky, c.CurrentPlayerType);
        Assert.Equal(Game.Home.PlayerAniController.SceneType.LivingRoom, c.CurrentScene);
        Assert.Same(h.Model.Voice, c.AudioSet);
        Assert.Same(h.Model.BlendShapes, c.BlendShapes);
        Assert.Same(h.PlayerPos, c.PlayerPos);
        Assert.Same(h.ClickCircle, c.ClickParticle);
        // The clips are compared one by one here, while the single objects around this line must
        // be the same instance.
        Assert.Equal(h.Sounds.TouchActions, c.TouchActions);
        Assert.Same(c, h.Repeat.PlayerAni);
        // one voice: voice repeat records into and replies through the pet's own source
        Assert.Same(c.AudioSet, h.Repeat.AudioSouceSet);
    }

    /// <summary>
    /// The four rows spread the four body parts over four variants; the last value is the index of
    /// the expected clip among the eight touch sounds.
    /// </summary>
    [Theory]
    [InlineData("husky", "Head", "touchHead", 0)]
    [InlineData("penguin", "Belly", "touchBelly", 1)]
    [InlineData("horse", "LeftFeet", "touchFeet1", 2)]
    [InlineData("kids", "RightFeet", "touchFeet2", 3)]
    public void Pressing_the_pet_plays_its_reaction_and_sound(string variant, string part, string state, int sound)
    {
        using var host = NewHost(variant);
        var h = Load(host);
        var target = h.Pet.Transform.FindDeep(part)!.GetComponent<Collider>()!;
        // The tap is aimed at the screen position of the collider's centre, so it goes through
        // camera and input as a player's press would.
        var screen = h.Camera.WorldToScreenPoint(target.Bounds.Center);
        host.Tap(new Vector2(screen.X, screen.Y));
        var animator = h.Pet.GetComponent<Animator>()!;
        host.RunUntil(() => animator.GetCurrentAnimatorStateInfo(0).IsName(state), 30, state);
        // the recoloured kinds keep the model's voice; a loaded template plays on the loader's "S_audio"
        var voice = h.Controller.AudioSet!;
        Assert.Same(h.Sounds.TouchActions[sound], voice.Clip);
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void Handles_go_with_the_scene()
    {
        using var host = NewHost();
        // The second scene builds nothing, so handles found after the switch could come from the
        // home scene alone.
        host.Engine.Scenes.Register("Empty", _ => { });
        Load(host);
        Assert.True(host.LoadScene("Empty"));
        host.Step(2);
        Assert.Null(host.Engine.Scenes.Handle<GameScene.Handles>());
    }

    /// <summary>
    /// With the saved number 0, bunny still gives individual 1 and rat individual 2, so a variant
    /// can fix the individual itself. For lion and dogs the saved number decides: 2 gives 2 and 4
    /// gives 4.
    /// </summary>
    [Theory]
    [InlineData("husky", 0, PlayerType.Husky, 0)]
    [InlineData("penguin", 0, PlayerType.Penguin, 0)]
    [InlineData("black-panther", 0, PlayerType.BigCats, 0)]
    [InlineData("bunny", 0, PlayerType.Rabbits, 1)]
    [InlineData("rat", 0, PlayerType.Squirrel, 2)]
    [InlineData("lion", 2, PlayerType.Lion, 2)]
    [InlineData("dogs", 4, PlayerType.RealDog, 4)]
    // a number the build does not have shows its first pet (no wrap-around onto another pet)
    [InlineData("dogs", 7, PlayerType.RealDog, 0)]
    public void Variant_and_current_dog_pick_the_pet(string variant, int currentDog, PlayerType kind, int individual)
    {
        using var host = NewHost(variant, currentDog);
        var h = Load(host);
        Assert.Equal(kind, h.Kind);
        Assert.Equal(individual, h.Individual);
        Assert.Equal(kind, h.Model.Kind);
    }

    /// <summary>
    /// The list is kept by hand, and each id becomes a test case of its own. A new kind of pet is
    /// not covered by the press test until an id for it is added here.
    /// </summary>
    public static TheoryData<string> OneVariantPerKind()
    {
        var d = new TheoryData<string>();
        foreach (var id in new[] { "husky", "dogs", "black-panther", "rabbit", "koala-bear", "kids", "lion", "eagle-flight", "wolf", "tiger", "horse",
                     "cat", "goat", "fox", "bull", "bear", "elephant", "deer", "raccoon", "squirrel", "pandas", "penguin" })
            d.Add(id);
        return d;
    }

    [Theory]
    [MemberData(nameof(OneVariantPerKind))]
    public void Head_belly_and_feet_can_be_pressed_from_the_camera(string variant)
    {
        using var host = NewHost(variant);
        var h = Load(host);
        // The rays see just the PlayerAni layer, so furniture on other layers cannot block a part,
        // but another part of the pet can.
        int mask = Layers.GetMask("PlayerAni");
        foreach (var name in new[] { "Head", "Belly", "LeftFeet", "RightFeet" })
        {
            var target = h.Pet.Transform.FindDeep(name)!.GetComponent<Collider>()!;
            var c = target.Bounds.Center;
            var e = target.Bounds.Extents;
            // Set by the first point that works; both loops test it and stop there.
            bool hit = false;
            // some point of the part's screen area must reach it first
            for (int i = -2; i <= 2 && !hit; i++)
                for (int j = -2; j <= 2 && !hit; j++)
                {
                    // The steps -2 to 2 times 0.35 give offsets of -0.7, -0.35, 0, 0.35 and 0.7 of
                    // the half size. That makes up to 25 points, all inside the bounds and at the
                    // depth of the centre.
                    var screen = h.Camera.WorldToScreenPoint(c + new Vector3(e.X * i * 0.35f, e.Y * j * 0.35f, 0));
                    var ray = h.Camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
                    // A hit counts when the nearest collider is the part itself; a ray stopped by
                    // another part does not.
                    hit = Physics.Raycast(ray, out var rh, 800f, mask) && rh.Collider == target;
                }
            // Four parts share one test case, so the message names the one that failed.
            Assert.True(hit, $"{variant}: '{name}' cannot be pressed");
        }
    }

    [Theory]
    [InlineData(3, "action3")]
    [InlineData(13, "eat")]
    [InlineData(14, "sleep")]
    public void Button_plays_its_action(int action, string state)
    {
        using var host = NewHost();
        var h = Load(host);
        // Click is called on the button itself, so this test does not depend on where the button
        // lies on the screen.
        h.Menu.Buttons[action.ToString(System.Globalization.CultureInfo.InvariantCulture)].Click();
        var animator = h.Pet.GetComponent<Animator>()!;
        host.RunUntil(() => animator.GetCurrentAnimatorStateInfo(0).IsName(state), 30, state);
        // The button's name doubles as the action number, which must reach both the animator
        // parameter and the controller.
        Assert.Equal(action, animator.GetInteger("ActionType"));
        Assert.Equal(action, h.Controller.ActionNumber);
    }

    [Theory]
    [InlineData(SceneType.KitchenRoom)]
    [InlineData(SceneType.LivingRoom)]
    [InlineData(SceneType.BedRoom)]
    public void Rooms_have_walls_floor_and_light(SceneType sceneType)
    {
        using var host = NewHost();
        // No scene is loaded, so the walls, floor and light counted below come from the room
        // builder.
        var room = RoomBuilder.Build(sceneType);
        host.Step();
        var walls = room.GetComponentsInChildren<Transform>().Where(t => t.GameObject.CompareTag("Wall")).ToList();
        // This count takes objects tagged exactly "Wall", while the ray check below accepts a tag
        // that merely contains the word.
        Assert.Equal(3, walls.Count);
        Assert.All(walls, w => Assert.NotNull(w.GameObject.GetComponent<BoxCollider>()));
        var floor = room.Transform.Find("Floor")!;
        Assert.Equal(Layers.NameToLayer("MoveLand"), floor.GameObject.Layer);
        Assert.Contains(room.GetComponentsInChildren<Light>(), l => l.Type == LightType.Directional);
        // a pet on its spot looking at the back wall finds it within the wall test's 5 units
        Assert.True(Physics.Raycast(new Vector3(0, 0.5f, 0), Vec.Forward, out var hit, 5f));
        Assert.Contains("Wall", hit.Collider.GameObject.Tag);
        // the room stays modest to draw
        int tris = room.GetComponentsInChildren<MeshRenderer>().Sum(r => r.DrawMesh?.TriangleCount ?? 0);
        Assert.InRange(tris, 1000, 60000);
    }
}
