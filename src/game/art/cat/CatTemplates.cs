using System.Globalization;
using System.Numerics;
using Game.Art.Pets;
using Game.Art.Roster;
using Game.Art.Sound;
using Game.Outdoor.Cat;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Physics;
using Host.Rendering;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Art.Cat;

/// <summary>
/// "OutDoor/Cat"+n: each of the build's cats for its outdoor scenes, on a character controller with
/// <see cref="CatMoveController"/>, the cat program, a jump sound and a "CameraFollow" point for the camera.
/// </summary>
public static class CatTemplates
{
    public const string Prefix = "OutDoor/Cat";
    /// <summary>The cat's working speed factor and take-off speed: a nimble jump onto a chair seat or a table.</summary>
    public const float WorkingMoveSpeed = 2.2f, WorkingJumpSpeed = 2.6f;
    /// <summary>The kit's cat is sized for the home camera; outdoors it is cat-sized beside chairs and tables.</summary>
    public const float Scale = 0.65f;

    public static string PathFor(int n) => Prefix + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Registers the build's cats (once per engine).</summary>
    public static void Register(Engine engine, int first)
    {
        ArgumentNullException.ThrowIfNull(engine);
        int count = PetTemplates.RosterSize(PlayerType.Cat, first);
        for (int n = 0; n < count; n++)
        {
            int individual = first + n, pet = n;
            string path = PathFor(n);
            if (engine.Resources.Contains(path)) continue;
            engine.Resources.Register(path, () => Build(individual, pet));
        }
    }

    public static GameObject Build(int individual, int petNumber)
    {
        var look = RosterLooks.Look(PlayerType.Cat, individual) ?? throw new ArgumentOutOfRangeException(nameof(individual));
        var go = PetModels.Build(PlayerType.Cat, look, individual, template: true);
        go.Name = "Cat" + petNumber.ToString(CultureInfo.InvariantCulture);
        go.Tag = PetTemplates.PlayerTag;
        go.Layer = Layers.Player;
        PetTemplates.Dress(go, petNumber, isOutDoor: true);
        var b = Game.Art.Outdoor.OutdoorPet.ModelBounds(go);
        float height = MathF.Max(0.3f, b.Max.Y - go.Transform.Position.Y);
        float radius = Maths.Clamp(MathF.Min(b.Size.X, b.Size.Z) * 0.5f, 0.12f, height * 0.5f);
        var cc = go.AddComponent<CharacterController>();
        cc.Radius = radius;
        cc.Height = height;
        cc.Center = new Vector3(0, height * 0.5f + 0.02f, 0);
        cc.SlopeLimit = 50f;
        cc.StepOffset = MathF.Min(0.12f, height * 0.25f);

        var animator = go.GetComponent<Animator>() ?? go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = CatAnimator.Controller;

        var voice = new GameObject("CatAudio");
        voice.Transform.SetParent(go.Transform, false);
        var src = voice.AddComponent<AudioSource>();
        src.PlayOnAwake = false;

        var follow = new GameObject("CameraFollow");
        follow.Transform.SetParent(go.Transform, false);
        follow.Transform.LocalPosition = new Vector3(0, height * 0.75f, 0);

        var move = go.AddComponent<CatMoveController>();
        move.playerChara = cc;
        move.playerAnimator = animator;
        move.catAudioSource = src;
        move.JumpClip = SoundClips.Get("jump");
        move.MoveSpeed = WorkingMoveSpeed;
        move.JumpSpeed = WorkingJumpSpeed;
        // the controller's sizes above are in the model's own units, so the scale applies to them too
        go.Transform.LocalScale = new Vector3(Scale);
        return go;
    }
}
