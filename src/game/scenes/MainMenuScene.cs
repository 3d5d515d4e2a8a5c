/*
 * Assembles the menu scene in code: Build lays out the landscape from Level1Scene's figures, then
 * adds the camera on its holder, the circling eagle, the mission memory and MM_Logic. Way makes
 * the two camera clips, and Screen makes the cards, buttons and fade panel and binds their clicks
 * to MM_Logic by method name. MM_Logic must exist before Screen runs, because Screen sets its
 * Cards and uses it as the click target; the fade panel is assigned once Screen has returned it.
 */
using System.Numerics;
using Game.Art.Flying;
using Game.Art.Menu;
using Game.Flying;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Rendering;
using Host.UI;
using Animation = Host.Animation.Animation;

namespace Game.Scenes;

/// <summary>
/// "MainMenu", the eagle game's menu: the valley seen from the air with an eagle gliding in circles, two level cards
/// with three mission buttons each and a back button. A mission sends the camera on a 5 s flight into its level.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";
    /// <summary>
    /// Indexed as [level][mission]. Screen loops over exactly two levels of three missions, so a
    /// shorter table throws and extra titles are not shown.
    /// </summary>
    public static readonly string[][] MissionTitles =
    [
        ["Checkpoints", "Blue feathers", "Race"],
        ["Bags", "Fishing", "Beat the eagles"],
    ];

    public sealed class Handles
    {
        public required MM_Logic Menu { get; init; }
        /// <summary>The surviving mission memory (a menu built again keeps the first one).</summary>
        public SceneGM Memory => SceneGM.Find()!;
        /// <summary>
        /// In mission order, so a button's index equals the number it sends: index 4 is "Fishing",
        /// the second mission of level 2.
        /// </summary>
        public required IReadOnlyList<UIButton> MissionButtons { get; init; }
        public required UIButton Back { get; init; }
        public required GameObject CamHolder { get; init; }
    }

    [Scene(Name)]
    public static Handles Build(Engine e)
    {
        _ = e;
        FlightSceneKit.Sky(Color.Hex("#4FA3F7"), Color.Hex("#CFE9FF"), 0.0022f);
        FlightWorld.Terrain(Level1Scene.Height, Level1Scene.Size, 56, Level1Scene.WaterLevel, Level1Scene.MaxHeight);
        FlightWorld.Forest(Level1Scene.Height, 900f, 220, Level1Scene.WaterLevel, 120f, 11);
        FlightWorld.Water(new Vector3(-170, Level1Scene.WaterLevel, 230), 150f);
        FlightWorld.Water(new Vector3(230, Level1Scene.WaterLevel, -210), 125f);
        FlightWorld.Clouds(14, 1400f, 190f, 5);

        // the camera on its holder; the two clips fly it down into either valley
        var holder = new GameObject("CamHolder");
        holder.Transform.SetPositionAndRotation(new Vector3(0, 150, -520), Rot.Euler(12, 0, 0));
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // With no offset of its own the camera sits exactly on the holder, so clips that move the
        // holder carry the camera along.
        camGo.Transform.SetParent(holder.Transform, false);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 58f;
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = 1100f;
        camGo.AddComponent<AudioListener>();
        var camAnim = holder.AddComponent<Animation>();
        camAnim.PlayAutomatically = false;
        // Both clips start at the holder's resting position, and Way starts their pitch and yaw at
        // its 12 and 0 degrees. Moving the holder without changing these makes the view jump when
        // a flight begins.
        camAnim.AddClip(Way("MM_Way01", new Vector3(0, 150, -520), new Vector3(-120, 70, -120), 12f, -25f));
        camAnim.AddClip(Way("MM_Way02", new Vector3(0, 150, -520), new Vector3(160, 45, -200), 20f, 35f));

        // an eagle gliding in wide circles in front of the camera
        var circler = new GameObject("Glider");
        circler.Transform.Position = new Vector3(0, 120, -420);
        var eagle = EagleModel.Build("MenuEagle", EagleModel.Player, out _, 1.6f);
        eagle.Transform.SetParent(circler.Transform, false);
        // The distance from the turning parent is the radius of the circle; the roll below tilts
        // the eagle as in a banked turn.
        eagle.Transform.LocalPosition = new Vector3(38, 0, 0);
        eagle.Transform.LocalRotation = Rot.Euler(0, 0, -18);
        eagle.GetComponentInChildren<Animation>()!.Play("Armature|Free_fly");
        var turn = circler.AddComponent<SimpleRotation>();
        turn.VecX = false;
        turn.VecY = true;
        turn.speedRot = -14f;

        var memGo = new GameObject(SceneGM.ObjectName);
        memGo.AddComponent<SceneGM>();
        // Sits on the memory's object, not the menu's, so it shares the memory's lifetime. It gets
        // no clip here.
        var ambience = memGo.AddComponent<AudioSource>();
        ambience.PlayOnAwake = false;
        ambience.Loop = true;
        ambience.Volume = 0.3f;

        var menuGo = new GameObject("MM_Logic");
        // This object ends up with two audio sources, this one without a clip and the looping
        // music below, so a lookup by type must mind which it gets.
        menuGo.AddComponent<AudioSource>().PlayOnAwake = false;
        var menu = menuGo.AddComponent<MM_Logic>();
        menu.clickSound = FlightSounds.Bank("click");
        menu.lightWind = FlightSounds.Wind;
        menu.ScenemanagerSounds = [FlightSounds.Wind, FlightSounds.Wind];
        menu.CamHolder = holder;
        var music = menuGo.AddComponent<AudioSource>();
        music.Clip = FlightSounds.Bank("music/flight");
        music.Loop = true;
        music.Volume = 0.45f;

        var (buttons, back, fade) = Screen(menu);
        menu.FadePanel = fade;
        return new Handles { Menu = menu, MissionButtons = buttons, Back = back, CamHolder = holder };
    }

    private static AnimationClip Way(string name, Vector3 from, Vector3 to, float pitch, float yaw)
    {
        var clip = new AnimationClip(name);
        // The midpoint is lifted by 25 so the path arches instead of running straight: MM_Way01
        // passes (-60, 135, -320), where the plain midpoint has a height of 110.
        var mid = Vector3.Lerp(from, to, 0.5f) + new Vector3(0, 25, 0);
        // The empty path animates the object that holds the Animation. The 5 s length is written
        // out in each curve, while the fade takes MM_Logic.FlightSeconds, so check both when
        // changing either.
        clip.SetCurve("", "localPosition.x", AnimationCurve.Smooth((0f, from.X), (2.5f, mid.X), (5f, to.X)));
        clip.SetCurve("", "localPosition.y", AnimationCurve.Smooth((0f, from.Y), (2.5f, mid.Y), (5f, to.Y)));
        clip.SetCurve("", "localPosition.z", AnimationCurve.Smooth((0f, from.Z), (2.5f, mid.Z), (5f, to.Z)));
        clip.SetCurve("", "localEulerAngles.x", AnimationCurve.EaseInOut(0f, 12f, 5f, pitch));
        clip.SetCurve("", "localEulerAngles.y", AnimationCurve.EaseInOut(0f, 0f, 5f, yaw));
        // Rolls into the turn and is level again on arrival: a yaw of 35 leans to -12 halfway, a
        // yaw of -25 to 12.
        clip.SetCurve("", "localEulerAngles.z", AnimationCurve.Smooth((0f, 0f), (2.5f, yaw > 0 ? -12f : 12f), (5f, 0f)));
        return clip;
    }

    private static (List<UIButton> buttons, UIButton back, GameObject fade) Screen(MM_Logic menu)
    {
        var root = UIBuild.Root("Eagle Menu UI", referenceResolution: new Vector2(1280, 720));
        var atlas = MenuArt.Atlas;
        var title = UIBuild.Label(root, "Title", "Eagle Flight", 76, default, new Vector2(800, 100), Color.White);
        title.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(800, 100));
        title.Effect = UITextEffect.Outline;
        title.EffectColor = Color.Hex("#E65100");
        title.EffectDistance = new Vector2(3, -3);

        var buttons = new List<UIButton>();
        var cards = UIBuild.Stretched(root, "Cards");
        // Parent of both level cards and the back button, so switching it off hides them together,
        // while the title and fade panel hang from the root.
        menu.Cards = cards.GameObject;
        Color[] cardColours = [Color.Hex("#43A047"), Color.Hex("#1E88E5")];
        string[] cardTitles = ["Level 1 · The Valley", "Level 2 · The Lake"];
        for (int level = 0; level < 2; level++)
        {
            // Cards 500 wide centred at -290 and 290 leave a gap of 80 and end at 540, inside the
            // 640 half-width of the reference screen.
            var card = UIBuild.Sprite(cards, "LevelCard" + (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "Rounded",
                new Vector2(level == 0 ? -290 : 290, -70), new Vector2(500, 430), Color.White.WithAlpha(0.92f), sliced: true);
            card.Atlas = atlas;
            var head = UIBuild.Sprite(card, "Header", "Rounded", new Vector2(0, 170), new Vector2(480, 74), cardColours[level], sliced: true);
            head.Atlas = atlas;
            var ht = UIBuild.Label(head, "Label", cardTitles[level], 36, Vector2.Zero, new Vector2(460, 60), Color.White);
            ht.Effect = UITextEffect.Shadow;
            for (int m = 0; m < 3; m++)
            {
                // Numbers run on across the cards: level index 1 with m = 2 gives 5.
                int gm = level * 3 + m;
                // Rows sit at 70, -35 and -140; at 88 high they leave 17 between them. Each row is
                // 12% closer to white than the one above.
                var b = UIBuild.Button(card, "Mission" + gm.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    (m + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ". " + MissionTitles[level][m],
                    new Vector2(0, 70 - m * 105), new Vector2(420, 88), Color.Lerp(cardColours[level], Color.White, 0.12f * m), "Eagle");
                foreach (var s in b.GetComponentsInChildren<UISprite>(true)) s.Atlas = atlas;
                // Bound by name with the mission number as argument: nameof catches a rename when
                // compiling, but not a changed parameter list.
                b.OnClick.Add(menu, nameof(MM_Logic.GameModeSection), gm);
                buttons.Add(b);
            }
        }
        var back = UIBuild.IconButton(cards, "BackButton", "Back", default, 90, Color.Hex("#FF7043"));
        foreach (var s in back.GetComponentsInChildren<UISprite>(true)) s.Atlas = atlas;
        back.GetComponent<UISprite>()!.Rect.Anchor(new Vector2(0, 1), new Vector2(70, -66), new Vector2(90, 90));
        back.OnClick.Add(menu, nameof(MM_Logic.BackGameScene));

        var fade = UIBuild.Sprite(root, "FadePanel", "White", default, null, Color.White);
        fade.Atlas = atlas;
        fade.Rect.Stretch();
        // Far larger than the 1280 by 720 reference, so the fade also covers screens of other
        // proportions.
        fade.Rect.Size = new Vector2(4000, 4000);
        fade.Rect.Depth = 100;
        // Once shown, the panel takes the pointer from the buttons beneath it, so a second mission
        // cannot be tapped during the flight.
        fade.Rect.BlocksPointer = true;
        var panel = fade.GameObject.AddComponent<UIPanel>();
        // Starts transparent, matching the first key of the fade clip, which reaches full white
        // after FlightSeconds.
        panel.Alpha = 0f;
        FlightSceneKit.Fades(fade.GameObject, ("MM_FadePanelIn", 0f, 1f, MM_Logic.FlightSeconds));
        // Kept inactive until a flight, since an active panel would block the menu even while
        // transparent.
        fade.GameObject.SetActive(false);
        return (buttons, back, fade.GameObject);
    }
}
