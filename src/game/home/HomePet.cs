using Game.Art;
using Host;
using Host.Audio;
using Host.Rendering;

namespace Game.Home;

/// <summary>
/// Puts the home-scene logic on a pet model: the pet controller with its scene-set fields, voice repeat with a reply
/// source of its own (the pet's voice and the reply must not share a source: the reply's source is routed through the
/// voice effect and its clip is the microphone's), and the head-sound hook. Call it inside the scene's build so the
/// creation hooks see the fields.
/// </summary>
public static class HomePet
{
    public const string ReplySourceName = "VoiceRepeat";

    public sealed class Parts
    {
        public required PlayerAniController Controller { get; init; }
        public required RepeatStateMachine Repeat { get; init; }
        public required AudioSource Reply { get; init; }
        public required PlayerSoundControl SoundHook { get; init; }
    }

    public static Parts Attach(GameObject model, PlayerAniController.PlayerType kind, PlayerAniController.SceneType scene,
        AudioSource voice, Transform? playerPos, AudioClip?[]? touchActions, AudioClip?[]? bigActions, SkinnedMeshRenderer? blendShapes = null)
    {
        ArgumentNullException.ThrowIfNull(model);
        GameLayers.Register();

        var replyHolder = new GameObject(ReplySourceName);
        replyHolder.Transform.SetParent(model.Transform, false);
        var reply = replyHolder.AddComponent<AudioSource>();
        reply.PlayOnAwake = false;

        var repeat = model.AddComponent<RepeatStateMachine>();
        repeat.AudioSouceSet = reply;

        var pet = model.AddComponent<PlayerAniController>();
        pet.CurrentPlayerType = kind;
        pet.CurrentScene = scene;
        pet.AudioSet = voice;
        pet.PlayerPos = playerPos;
        pet.TouchActions = touchActions;
        pet.BigActions = bigActions;
        pet.BlendShapes = blendShapes;

        var hook = model.AddComponent<PlayerSoundControl>();
        hook.PlayerControl = pet;
        return new Parts { Controller = pet, Repeat = repeat, Reply = reply, SoundHook = hook };
    }
}
