using Game.Art;
using Host;
using Host.Audio;
using Host.Rendering;

namespace Game.Home;

/// <summary>
/// Puts the home-scene logic on a pet model: the pet controller with its scene-set fields, voice repeat (which
/// records into and replies through the pet's voice, so the chosen voice effect colours everything the pet says) and
/// the head-sound hook. Call it inside the scene's build so the creation hooks see the fields.
/// </summary>
public static class HomePet
{
    public sealed class Parts
    {
        public required PlayerAniController Controller { get; init; }
        public required RepeatStateMachine Repeat { get; init; }
        public required PlayerSoundControl SoundHook { get; init; }
    }

    public static Parts Attach(GameObject model, PlayerAniController.PlayerType kind, PlayerAniController.SceneType scene,
        AudioSource voice, Transform? playerPos, AudioClip?[]? touchActions, AudioClip?[]? bigActions, SkinnedMeshRenderer? blendShapes = null)
    {
        ArgumentNullException.ThrowIfNull(model);
        GameLayers.Register();

        // AudioSouceSet stays unset: on its first frame voice repeat takes the pet's AudioSet, which the pet loader
        // may point at its own source after instantiating a template.
        var repeat = model.AddComponent<RepeatStateMachine>();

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
        return new Parts { Controller = pet, Repeat = repeat, SoundHook = hook };
    }
}
