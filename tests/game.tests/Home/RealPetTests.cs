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
    private static Vector2 ScreenOf(Camera cam, Collider c)
    {
        var p = cam.WorldToScreenPoint(c.Bounds.Center);
        return new Vector2(p.X, p.Y);
    }

    private static void Settle(HeadlessHost host, PlayerAniController pet)
    {
        host.RunUntil(() => pet.IsCanSpeak() && Time.SinceStart > 0.6f, 600, "pet idle");
        host.Step();
    }

    [Fact]
    public void HomeScenePetReactsToItsHeadAndToTheActionButtons()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Configure = o => o.MicrophoneBackend = new Host.Audio.ScriptedMicrophone() });
        GameScene.Handles h = null!;
        HomePet.Parts parts = null!;
        host.Engine.Build(() =>
        {
            h = GameScene.Create(host.Engine);
            // the scene builder puts the home-scene logic on its pet
            parts = h.PetParts;
        });
        var pet = parts.Controller;
        var moves = new List<int>();
        pet.MoveComplete += (_, v) => moves.Add(v);
        host.Step();
        Assert.Same(h.ClickCircle, pet.ClickParticle);
        Assert.Same(h.Sounds.TouchActions[6], h.Model.Voice.Clip);
        Settle(host, pet);
        Assert.Equal(States.Idle, parts.Repeat.currentState);
        Assert.True(Host.Audio.Microphone.IsRecording(null));

        var head = h.Pet.Transform.FindDeep("Head")!.GetComponent<Collider>()!;
        moves.Clear();
        host.PointerDown(ScreenOf(h.Camera, head));
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal([6], moves);
        Assert.Same(h.Sounds.TouchActions[0], h.Model.Voice.Clip);
        Assert.Equal(States.PlayAction, parts.Repeat.currentState);
        host.Step(15);
        Assert.Equal(1, pet.GetCurrentPartsType());

        Settle(host, pet);
        PlayerPrefsKey.HungerValue = 50;
        moves.Clear();
        // the home menu's eat button (it replaces the scene's plain row)
        var eat = Object.FindObjectsOfType<Host.UI.UIButton>().Single(b => b.Name == "13" && b.IsActiveAndEnabled);
        host.TapUI(eat);
        Assert.Equal([13], moves);
        Assert.Equal(80, PlayerPrefsKey.HungerValue);
    }

    public static TheoryData<int> Kinds()
    {
        var d = new TheoryData<int>();
        for (int k = 0; k < PetModels.KindCount; k++) d.Add(k);
        return d;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKindTakesAHeadPressAndASwipe(int kind)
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
            pet = HomePet.Attach(model, (PlayerType)kind, SceneType.LivingRoom, m.Voice, spot, sounds.TouchActions, sounds.BigActions, m.BlendShapes).Controller;

            var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam = go.AddComponent<Camera>();
            var look = m.CameraTarget.Position;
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
        var sky = new Vector2(100f, 700f);
        host.Drag(sky, sky + new Vector2(200f, 0f), 4);
        Assert.Equal([11], moves);
        host.Step(15);
        Assert.Equal(6, pet.GetCurrentPartsType());
    }
}
