/*
 * Drives the pet controller in a headless host with synthetic pointer and microphone input, on the
 * models the game builds itself. One test runs the full home scene, one puts each kind of pet
 * before a camera of its own, and one measures the pitch of a spoken reply. The pointer tests
 * share a path: let the pet settle, project a collider to the screen, press there, step, then
 * compare the numbers reported by MoveComplete. That list has to be cleared after settling,
 * because the pet's entry reports a move too.
 */
using System.Numerics;
using Game.Art;
using Game.Art.Pets;
using Game.Home;
using Game.Scenes;
using Game.Shell;
using Host;
using Host.Physics;
using Host.Rendering;
using Host.Testing;
using Object = Host.EngineObject;
using PlayerType = Game.Home.PlayerAniController.PlayerType;
using SceneType = Game.Home.PlayerAniController.SceneType;
using States = Game.Home.RepeatStateMachine.AnimalsStates;

namespace Game.Tests.Home;

/// <summary>The controller on the procedural pets and in the home scene, through real ray casts.</summary>
public class RealPetTests
{
    /// <summary>
    /// Aims at the centre of the collider's world bounds and drops the depth, so a press there
    /// reaches the collider only if nothing else the ray can hit stands in front of it.
    /// </summary>
    private static Vector2 ScreenOf(Camera cam, Collider c)
    {
        var p = cam.WorldToScreenPoint(c.Bounds.Center);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Waits for three things at once: the controller accepts actions, animator layer 0 is not
    /// blending, and the engine clock is past 0.6 s, which keeps the first frames from passing as
    /// idle. One more frame then runs after the condition first holds.
    /// </summary>
    private static void Settle(HeadlessHost host, PlayerAniController pet)
    {
        host.RunUntil(() => pet.IsCanSpeak() && !pet.playerAni!.IsInTransition(0) && Time.SinceStart > 0.6f, 600, "pet idle");
        host.Step();
    }

    [Fact]
    public void Home_scene_pet_reacts_to_its_head_and_to_the_action_buttons()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Configure = o => o.MicrophoneBackend = new Host.Audio.ScriptedMicrophone() });
        // the pet is tapped: no one-time more-games popup over it
        Game.Shell.PlayerPrefsKey.IsFirstLoad = false;
        GameScene.Handles h = null!;
        host.Engine.Build(() => h = GameScene.Create(host.Engine));
        var pet = h.Controller;
        var repeat = h.Repeat;
        var moves = new List<int>();
        pet.MoveComplete += (_, v) => moves.Add(v);
        host.Step();
        Assert.Same(h.ClickCircle, pet.ClickParticle);
        Assert.Same(h.Sounds.TouchActions[6], h.Model.Voice.Clip);
        Settle(host, pet);
        Assert.Equal(States.Idle, repeat.currentState);
        Assert.True(Host.Audio.Microphone.IsRecording(null));

        var head = h.Pet.Transform.FindDeep("Head")!.GetComponent<Collider>()!;
        // Drops what the entry reported, so the list below holds the press alone.
        moves.Clear();
        host.PointerDown(ScreenOf(h.Camera, head));
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal([6], moves);
        Assert.Same(h.Sounds.TouchActions[0], h.Model.Voice.Clip);
        Assert.Equal(States.PlayAction, repeat.currentState);
        host.Step(15);
        Assert.Equal(1, pet.GetCurrentPartsType());

        // a hungry pet changes its mood first; an action asked for during that cross-fade is dropped
        PlayerPrefsKey.HungerValue = 50;
        Settle(host, pet);
        host.RunUntil(() => !h.Model.Animator.IsInTransition(0), 120);
        moves.Clear();
        // the home menu's eat button (it replaces the scene's plain row)
        var eat = Object.FindObjectsOfType<Host.UI.UIButton>().Single(b => b.Name == "13" && b.IsActiveAndEnabled);
        // Eating reports move 13 and adds 30 to the hunger value, from 50 to 80.
        host.TapUI(eat);
        Assert.Equal([13], moves);
        Assert.Equal(80, PlayerPrefsKey.HungerValue);
    }

    public static TheoryData<PlayerType> Kinds()
    {
        var d = new TheoryData<PlayerType>();
        // The cast works only while PlayerType numbers the kinds from 0 without gaps.
        for (int k = 0; k < PetModels.KindCount; k++) d.Add((PlayerType)k);
        return d;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_takes_a_head_press_and_a_swipe(PlayerType kind)
    {
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true });
        Camera cam = null!;
        GameObject model = null!;
        PlayerAniController pet = null!;
        host.Engine.Build(() =>
        {
            ArtResources.Register(host.Engine);
            model = PetModels.Build(kind, 0);
            var m = model.GetComponent<PetModel>()!;
            var sounds = PetSounds.ForKind(kind, 0);
            // posed as the home scene poses it: turned to show its shape to a camera in front
            var spot = new GameObject("PlayerPos").Transform;
            spot.LocalRotation = Rot.Euler(0, PetModels.FacingYaw(kind), 0);
            model.Transform.LocalRotation = spot.LocalRotation;
            pet = HomePet.Attach(model, kind, SceneType.LivingRoom, m.Voice, spot, sounds.TouchActions, sounds.BigActions, m.BlendShapes).Controller;

            var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam = go.AddComponent<Camera>();
            var look = m.CameraTarget.Position;
            // The distance grows with the model so that tall pets stay in view: a height of 2.5
            // puts the camera 10 units away, while a height of 1 or less keeps it at 4.
            go.Transform.Position = look + new Vector3(0f, 0.2f, -4f * MathF.Max(1f, m.Height));
            go.Transform.LookAt(look);
        });
        var moves = new List<int>();
        pet.MoveComplete += (_, v) => moves.Add(v);
        Settle(host, pet);
        Assert.Equal([-1], moves);
        moves.Clear();

        var head = model.Transform.FindDeep("Head")!.GetComponent<Collider>()!;
        host.PointerDown(ScreenOf(cam, head));
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal([6], moves);

        Settle(host, pet);
        moves.Clear();
        // The swipe starts from a fixed screen point instead of a projected collider: 200 pixels
        // to the right over 4 steps count as move 11, not as a press on a body part.
        var sky = new Vector2(100f, 700f);
        host.Drag(sky, sky + new Vector2(200f, 0f), 4);
        Assert.Equal([11], moves);
        host.Step(15);
        Assert.Equal(6, pet.GetCurrentPartsType());
    }

    /// <summary>Frequency of the loudest stretch of a signal, by zero crossings over its middle half.</summary>
    private static double ToneOf(float[] x, int rate)
    {
        float peak = x.Max(MathF.Abs);
        int first = Array.FindIndex(x, v => MathF.Abs(v) > peak * 0.3f);
        int last = Array.FindLastIndex(x, v => MathF.Abs(v) > peak * 0.3f);
        // Cutting a quarter off either end leaves out the attack and the fade. Two sign changes
        // make a cycle: 180 crossings in 0.3 s are 90 cycles, so 300 Hz. In a silent signal no
        // sample passes the threshold, both indexes are -1 and the result is NaN, which no range
        // check accepts.
        int a = first + (last - first) / 4, b = last - (last - first) / 4;
        int crossings = 0;
        for (int i = a + 1; i < b; i++) if ((x[i - 1] < 0) != (x[i] < 0)) crossings++;
        return crossings / 2.0 / ((b - a) / (double)rate);
    }

    [Theory]
    [InlineData("Common", 1.0)]
    [InlineData("Chipmunk", 1.78)]
    [InlineData("Deep", 0.75)]
    public void The_replied_words_come_out_through_the_chosen_effect(string preset, double ratio)
    {
        var mic = new Host.Audio.ScriptedMicrophone();
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true, Configure = o => o.MicrophoneBackend = mic });
        // Saved before the panel's Init, which reads the name and routes the voice to that group.
        Prefs.SetString(UIMixer.MixerNameKey, preset);
        GameScene.Handles h = null!;
        VoiceEffectPanel.Handles panel = null!;
        host.Engine.Build(() =>
        {
            h = GameScene.Create(host.Engine);
            panel = VoiceEffectPanel.Build(h.UIRoot);
        });
        host.Step();
        // the music would be heard too
        foreach (var m in Object.FindObjectsOfType<PlayMusic>()) m.GetComponent<Host.Audio.AudioSource>()!.Mute = true;
        panel.Mixer.Init();
        Assert.Equal(preset, h.Repeat.AudioSouceSet!.OutputAudioMixerGroup!.Name);
        host.RunUntil(() => h.Repeat.currentState == States.Idle, 600);
        host.RunFor(1f);

        const int rate = 10000;
        var words = new float[rate * 6 / 10];
        for (int i = 0; i < words.Length; i++) words[i] = 0.5f * MathF.Sin(2 * MathF.PI * 300 * i / rate);
        mic.Push(words);
        host.RunUntil(() => h.Repeat.currentState == States.Speak, 200, "reply");
        var capture = new Host.Audio.AudioCapture();
        var audio = host.Engine.Subsystem<Host.Audio.AudioSystem>();
        // The sink is attached only once the reply has begun, so the measured signal holds no
        // earlier sound.
        audio.AddSink(capture);
        host.RunUntil(() => h.Repeat.currentState != States.Speak, 600, "reply over");
        audio.RemoveSink(capture);

        double heard = ToneOf(capture.Channel(0), capture.SampleRate);
        // Chipmunk at 1.78 should turn 300 Hz into 534 Hz; the 5% margin accepts about 507 to 561
        // Hz.
        Assert.InRange(heard / 300.0, ratio * 0.95, ratio * 1.05);
    }
}
