using Game.Art.Anim;
using Host;
using Host.Audio;

namespace Game.Home;

/// <summary>The speak and listen poses of voice repeat, and the pet's own voice.</summary>
public sealed partial class PlayerAniController
{
    // ================================================================ speaking and listening

    /// <summary>The pet may listen and speak: it is quiet, no scripted scene runs, and it idles or talks.</summary>
    public bool IsCanSpeak()
    {
        if (AudioSet.Exists() && AudioSet.IsPlaying) return false;
        if (isPlayTimeline) return false;
        return CurrentIs(PetAnimators.TagIdle) || CurrentIs(PetAnimators.TagTalk);
    }

    public void SetSpeakState(bool IsTalk)
    {
        if (playerAni.Exists()) playerAni.SetBool(PetAnimators.Speak, IsTalk);
        if (IsTalk) ParticleSet?.Invoke(this, 0);
        ListenCall?.Invoke(this, IsTalk ? 2 : 3);
    }

    public void SetListenState(bool IsListen)
    {
        if (playerAni.Exists()) playerAni.SetBool(PetAnimators.Listen, IsListen);
        if (IsListen) ParticleSet?.Invoke(this, 0);
        ListenCall?.Invoke(this, IsListen ? 0 : 1);
    }

    /// <summary>Plays <paramref name="clip"/> on the pet's voice; without <paramref name="Repeat"/> a clip already playing goes on.</summary>
    public void PlayAudio(AudioClip? clip, bool Repeat)
    {
        if (clip == null || !AudioSet.Exists()) return;
        if (!Repeat && AudioSet.IsPlaying && ReferenceEquals(AudioSet.Clip, clip)) return;
        AudioSet.Clip = clip;
        AudioSet.Play();
    }

    public void PlayAudio(AudioClip? clip, bool Repeat, bool aaaa)
    {
        _ = aaaa;
        PlayAudio(clip, Repeat);
    }
}
