/*
 * Tests the farm's animals at three levels: the goat's mouth and bump sounds, the hand-over
 * between stick and camera, and whole farm scenes for the goat, fox and rabbit builds. The small
 * tests register a scene of their own on a HeadlessHost or use bare objects, so they need no farm.
 * The scene tests go through OutdoorWorldRun, read FarmSceneHandles and act as a player would,
 * with the stick and button taps. Frames must be stepped after objects are moved, because triggers
 * notice them only during a step.
 */
using System.Numerics;
using Game.Art;
using Game.Outdoor.Farm;
using Game.Outdoor.Wild;
using Game.Pets;
using Game.Scenes;
using Game.Shell;
using Host;
using Host.Audio;
using Host.Locomotion;
using Host.Physics;
using Host.Rigs;
using Host.Testing;
using Host.UI;

namespace Game.Tests.Outdoor.Farm;

public class GoatMouthTests
{
    /// <summary>A goat body with a spring joint, its mouth zone and tongues, and a corn cob at the mouth.</summary>
    private sealed class MouthRig : IDisposable
    {
        public HeadlessHost Host { get; } = new();
        public GoatController Mouth = null!;
        public CornController Corn = null!;
        public SpringJoint Joint = null!;
        public GameObject TongueIn = null!, TongueOut = null!;
        public AudioSource Audio = null!;

        public MouthRig()
        {
            // Objects are built inside the registered callback so that they belong to the scene;
            // the fields are therefore null until LoadScene has run.
            Host.Engine.Scenes.Register("Mouth", _ =>
            {
                var goat = new GameObject("Goat");
                // The goat is kinematic so that neither gravity nor the pull of the joint moves it
                // during a test.
                goat.AddComponent<Rigidbody>().IsKinematic = true;
                Joint = goat.AddComponent<SpringJoint>();
                Audio = goat.AddComponent<AudioSource>();
                var mouth = new GameObject("Mouth");
                mouth.Transform.SetParent(goat.Transform, false);
                mouth.Transform.LocalPosition = new Vector3(0, 0.5f, 0.5f);
                var zone = mouth.AddComponent<SphereCollider>();
                // The zone is a trigger, so it reports the cob without pushing it away. It sits at
                // z 0.5 with radius 0.5, and the cob's centre at z 0.7 is well inside.
                zone.IsTrigger = true;
                zone.Radius = 0.5f;
                var hold = new GameObject("MouthParent");
                hold.Transform.SetParent(mouth.Transform, false);
                TongueIn = new GameObject("Tongue0");
                TongueOut = new GameObject("Tongue1");
                // The rig starts with the tongue in, so a lick has to swap both objects for the
                // assertions to hold.
                TongueOut.SetActive(false);
                Mouth = mouth.AddComponent<GoatController>();
                Mouth.tougue0 = TongueIn;
                Mouth.tougue1 = TongueOut;
                Mouth.mouthParent = hold.Transform;
                Mouth.joint = Joint;
                Mouth.audioSouce = Audio;
                // 2205 samples at 22050 a second make a clip of 0.1 seconds, long enough for the
                // source to be still playing when a test looks straight after the lick.
                Mouth.lickChip = AudioClip.Create("lick", 2205, 1, 22050, false);

                var cob = new GameObject("Corn_01");
                cob.Transform.Position = new Vector3(0, 0.5f, 0.7f);
                cob.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
                var body = cob.AddComponent<Rigidbody>();
                // Without gravity the cob hangs at the mouth; otherwise it would fall away, as the
                // rig has no floor.
                body.UseGravity = false;
                Corn = cob.AddComponent<CornController>();
            });
            Host.LoadScene("Mouth");
            // These frames let the trigger find the cob, so Mouth.corn is already set when a test
            // begins.
            Host.Step(3);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_lick_holds_what_is_in_reach_and_the_next_drops_it_keeping_the_joint()
    {
        using var r = new MouthRig();
        // Precondition: the cob was noticed by the zone alone, before any lick.
        Assert.Same(r.Corn, r.Mouth.corn);
        r.Mouth.SetLickAction();
        Assert.True(r.Mouth.isMouthOn);
        Assert.True(r.Corn.isHornOn);
        Assert.Same(r.Mouth.mouthParent, r.Corn.Transform.Parent);
        // The hold is double: the cob becomes a child of the mouth's holder and its body is tied
        // to the spring joint.
        Assert.Same(r.Corn.GetComponent<Rigidbody>(), r.Joint.ConnectedBody);
        Assert.False(r.TongueIn.ActiveSelf);
        Assert.True(r.TongueOut.ActiveSelf);
        // held with its collider on
        Assert.True(r.Corn.GetComponent<BoxCollider>()!.Enabled);

        // The same call toggles: with something held, it lets go. The corn reference is cleared at
        // once, although the cob is still within reach.
        r.Mouth.SetLickAction();
        Assert.False(r.Mouth.isMouthOn);
        Assert.Null(r.Mouth.corn);
        Assert.False(r.Corn.isHornOn);
        Assert.True(r.TongueIn.ActiveSelf);
        Assert.False(r.TongueOut.ActiveSelf);
        // The drop leaves the joint connected to the cob's body, so a released cob cannot be
        // recognised by an empty joint; isMouthOn and isHornOn tell it.
        Assert.Same(r.Corn.GetComponent<Rigidbody>(), r.Joint.ConnectedBody);
    }

    [Fact]
    public void A_lick_with_nothing_in_reach_only_sounds()
    {
        using var r = new MouthRig();
        // At z 5 the cob is far outside the zone, which ends at z 1. The steps that follow let the
        // mouth forget it.
        r.Corn.Transform.Position = new Vector3(0, 0.5f, 5f);
        r.Host.Step(3);
        Assert.Null(r.Mouth.corn);
        r.Mouth.SetLickAction();
        Assert.False(r.Mouth.isMouthOn);
        Assert.Null(r.Joint.ConnectedBody);
        Assert.True(r.Audio.IsPlaying);
    }

    /// <summary>
    /// Names are matched by a part of them, and both "Box" and "hezi" give the box sound. The last
    /// case contains "Barrel" and "Box" together and fixes the precedence: the barrel wins.
    /// </summary>
    [Theory]
    [InlineData("Barrel_02", "barrel")]
    [InlineData("Box2_posui_01", "box")]
    [InlineData("hezi_posui_01", "box")]
    [InlineData("daocao_03", "straw")]
    [InlineData("Corn_01", "corn")]
    [InlineData("BarrelBox2_posui", "barrel")]
    public void Bumps_sound_by_what_was_hit(string name, string clip)
    {
        // The controller is made with new and no game object, which works because ClipFor needs
        // only the name and the four clips.
        var c = new GoatCollisionController
        {
            barrelChip = AudioClip.Create("barrel", 10, 1, 22050, false),
            boxChip = AudioClip.Create("box", 10, 1, 22050, false),
            daocaoChip = AudioClip.Create("straw", 10, 1, 22050, false),
            cornChip = AudioClip.Create("corn", 10, 1, 22050, false),
        };
        Assert.Equal(clip, c.ClipFor(name)!.Name);
    }
}

public class StickHandOverTests
{
    /// <summary>
    /// Taking the stick turns the camera's touch input off and releasing it turns it on. While the
    /// stick is held, a second finger turns the input on when it lands and off when it lifts, and a
    /// moving finger changes nothing. With the stick idle, a second finger has no effect.
    /// </summary>
    [Theory]
    // was active, active, second finger, expected flag after, expected rig input (null: untouched)
    [InlineData(false, true, null, true, false)]
    [InlineData(true, false, null, false, true)]
    [InlineData(true, true, TouchPhase.Began, true, true)]
    [InlineData(true, true, TouchPhase.Ended, true, false)]
    [InlineData(true, true, TouchPhase.Moved, true, null)]
    [InlineData(false, false, TouchPhase.Began, false, null)]
    public void The_stick_and_a_second_finger_hand_the_camera_over(bool was, bool active, TouchPhase? second, bool after, bool? input)
    {
        using var host = new HeadlessHost();
        ThirdPersonRig rig = null!;
        RigTouchInput touch = null!;
        Transform pet = null!;
        host.Engine.Scenes.Register("Rig", _ =>
        {
            var cam = new GameObject("Cam");
            rig = cam.AddComponent<ThirdPersonRig>();
            touch = cam.AddComponent<RigTouchInput>();
            touch.Rig = rig;
            touch.InputEnabled = true;
            pet = new GameObject("Pet").Transform;
        });
        host.LoadScene("Rig");
        host.Step();
        // Starts from the opposite of the expected value, so the assertion can pass only if Step
        // really wrote it. For a null expectation the input starts false and must stay false.
        touch.InputEnabled = !(input ?? true);
        bool before = touch.InputEnabled;
        bool flag = was;
        StickHandOver.Step(ref flag, active, second, rig, touch, pet);
        Assert.Equal(after, flag);
        Assert.Equal(input ?? before, touch.InputEnabled);
        // Only the frame in which the stick is taken, from inactive to active, is checked for the
        // switch to the motor behind the pet.
        if (active && !was) Assert.Equal(ThirdPersonRig.BehindMotor, rig.ActiveMotor);
    }

    /// <summary>
    /// The last case goes from 170 to -170 degrees, just 20 degrees apart across the wrap, to catch
    /// yaw arithmetic that fails there.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f)]
    [InlineData(30f, -120f)]
    [InlineData(170f, -170f)]
    public void Taking_the_stick_turns_the_pet_to_where_the_camera_looks(float petYaw, float cameraYaw)
    {
        using var host = new HeadlessHost();
        var pet = new GameObject("Pet").Transform;
        var cam = new GameObject("Cam").Transform;
        pet.Rotation = Rot.Euler(0, petYaw, 0);
        // The camera also looks 25 degrees down. That pitch must not reach the pet, hence the
        // flattened wanted direction and the check that the pet's forward Y is zero.
        cam.Rotation = Rot.Euler(25f, cameraYaw, 0);
        StickHandOver.FaceCamera(pet, cam);
        var want = Vector3.Normalize(cam.Forward with { Y = 0 });
        // A dot product above 0.999 between unit vectors allows an error of about 2.5 degrees.
        Assert.True(Vector3.Dot(pet.Forward, want) > 0.999f, $"pet faces {pet.Forward}, camera {want}");
        Assert.Equal(0f, pet.Forward.Y, 4);
    }
}

public class FarmSceneTests
{
    private static FarmSceneHandles Load(OutdoorWorldRun w)
    {
        w.Host.LoadScene("OutDoor");
        w.Host.Step(2);
        return w.Host.Engine.Scenes.Handle<FarmSceneHandles>()!;
    }

    [Theory]
    [InlineData("goat")]
    [InlineData("fox")]
    [InlineData("rabbit")]
    public void Each_build_walks_its_own_pet_from_the_stick(string variant)
    {
        using var w = new OutdoorWorldRun(variant);
        var h = Load(w);
        w.Host.RunFor(0.5f);
        // The chain takes the pet from whichever handle has one, so one test body serves the three
        // builds.
        var pet = (h.Goat?.Goat ?? h.Fox?.Fox ?? h.Rabbits?.Rabbit?.GameObject)!;
        Assert.NotNull(pet);
        var loco = pet.GetComponent<AnimalLocomotion>()!;
        Assert.True(loco.DrivesBody);
        Assert.True(loco.InputPart!.Enabled);
        Assert.Same(pet, h.Weather.Manager.Player);
        var start = pet.Transform.Position;
        TouchInput.Active.SetWidgetStick(new Vector2(0f, 1f));
        w.Host.RunFor(1f);
        TouchInput.Active.SetWidgetStick(Vector2.Zero);
        Assert.True(Vector3.Distance(start, pet.Transform.Position) > 1f, $"moved {Vector3.Distance(start, pet.Transform.Position):F2}");
        // Height is compared with the start, so a pet that covers the distance by falling or
        // climbing still fails.
        Assert.True(MathF.Abs(pet.Transform.Position.Y - start.Y) < 0.3f, "stays on the ground");
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_goat_carries_a_cob_to_and_fro()
    {
        using var w = new OutdoorWorldRun("goat");
        var h = Load(w);
        var goat = h.Goat!.Goat!;
        var mouth = h.Goat.goatController!;
        var cob = h.World.Crops[0];
        w.Host.RunFor(0.3f);
        // put the cob at the mouth
        cob.Transform.Position = mouth.Transform.Position;
        // The trigger has to see the moved cob before the tap; a lick with nothing noticed would
        // only sound.
        w.Host.Step(3);
        w.Tap(h.Button("LickButton"));
        Assert.True(mouth.isMouthOn);
        Assert.Same(cob, mouth.corn);
        TouchInput.Active.SetWidgetStick(new Vector2(0f, 1f));
        w.Host.RunFor(1f);
        TouchInput.Active.SetWidgetStick(Vector2.Zero);
        // the cob came along
        Assert.True(Vector3.Distance(cob.Transform.Position, mouth.Transform.Position) < 0.6f);
        w.Tap(h.Button("LickButton"));
        Assert.False(mouth.isMouthOn);
        Assert.Empty(w.Errors);
        _ = goat;
    }

    [Fact]
    public void The_rabbits_speed_button_renames_its_virtual_button_round_the_gears()
    {
        using var w = new OutdoorWorldRun("rabbit");
        var h = Load(w);
        var speed = h.Speed!;
        var names = new List<string>();
        var sprites = new List<string?>();
        // A press goes out under the name the button has at that moment, and the rename follows.
        // The lists therefore run one ahead: the third press is sent as "Speed3" and leaves the
        // button named "Speed1".
        for (int i = 0; i < 3; i++)
        {
            w.Tap(h.Button("SpeedButton"));
            names.Add(speed.bh!.Name);
            sprites.Add(speed.speedImage!.SpriteName);
        }
        Assert.Equal(["Speed2", "Speed3", "Speed1"], names);
        Assert.Equal(["ButtonSpeed2", "ButtonSpeed3", "ButtonSpeed1"], sprites);
        // the last press went to "Speed3": the rabbit runs in gear 3
        Assert.Equal(3, h.Rabbits!.Rabbit!.GetComponent<AnimalLocomotion>()!.Gear);
        // 7 lies outside the cycle of 1 to 3, and ChangeSpeed must leave it alone instead of
        // wrapping it to a gear.
        speed.speed = 7;
        speed.ChangeSpeed();
        Assert.Equal(7, speed.speed);
    }

    [Fact]
    public void A_rabbit_picks_up_coins_and_the_label_follows()
    {
        using var w = new OutdoorWorldRun("rabbit");
        var h = Load(w);
        w.Host.Step();
        int before = PlayerPrefsKey.GetGameCoins();
        // Puts the rabbit on the first coin's X and Z but just above the ground, so that the
        // pick-up depends on contact and not on walking there.
        h.Rabbits!.Rabbit!.Position = h.World.Coins[0] with { Y = 0.05f };
        w.Host.Step(3);
        Assert.Equal(before + 1, PlayerPrefsKey.GetGameCoins());
        // The label is compared with the stored count plus one, since the run may start with coins
        // already in the preferences.
        Assert.Equal((before + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), h.Rabbits.coinlbl!.Text);
    }

    /// <summary>
    /// Pet number 9 exists in none of the builds. The goat and fox warnings name the path that was
    /// tried, while the rabbit's says it in words.
    /// </summary>
    [Theory]
    [InlineData("goat", "OutDoor/Goat9")]
    [InlineData("fox", "OutDoor/Animal9")]
    [InlineData("rabbit", "no rabbit 9")]
    public void Without_the_pet_the_scene_opens_empty_with_a_warning(string variant, string words)
    {
        using var w = new OutdoorWorldRun(variant, ints: (PetRoster.CurrentDogKey, 9));
        var h = Load(w);
        w.Host.RunFor(0.5f);
        Assert.Null(h.Goat?.Goat ?? h.Fox?.Fox ?? h.Rabbits?.Rabbit?.GameObject);
        Assert.Contains(w.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(words, StringComparison.Ordinal));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void The_fox_buttons_play_its_actions()
    {
        using var w = new OutdoorWorldRun("fox");
        var h = Load(w);
        w.Host.RunFor(0.3f);
        var loco = h.Fox!.newAnimal!;
        w.Tap(h.Button("SleepButton"));
        Assert.Equal(6, loco.ActionID);
        w.Host.RunFor(0.2f);
        w.Tap(h.Button("HowlButton"));
        Assert.Equal(1, loco.ActionID);
        Assert.Empty(w.Errors);
    }
}
