/*
 * Plays test tones through a pet's own audio source and checks that PetLipSync opens the jaw
 * according to loudness and closes it after the voice stops. The test runs with the animator on
 * and off, stepping the host after each change so that the jaw has time to follow.
 */
using System.Numerics;
using Game.Art;
using Game.Art.Pets;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Testing;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Tests.Art.Pets;

public class PetLipSyncTests
{
    private static AudioClip Tone(float amplitude, float seconds = 2f)
    {
        int n = (int)(44100 * seconds);
        var s = new float[n];
        // A step of 0.05 radians at 44100 samples a second is a tone of about 351 Hz.
        for (int i = 0; i < n; i++) s[i] = amplitude * MathF.Sin(i * 0.05f);
        return AudioClip.FromSamples("tone", s, 1, 44100);
    }

    /// <summary>
    /// Gives the sine of the angle by which the jaw's forward axis dips: 0 when level, about 0.26
    /// at 15 degrees.
    /// </summary>
    private static float JawOpening(Transform jaw) => Vector3.Transform(Vec.Forward, jaw.LocalRotation).Y * -1f;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Jaw_follows_the_voice_and_comes_back_when_it_stops(bool animatorOn)
    {
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true });
        ArtResources.Register(host.Engine);
        var pet = PetModels.Build(PlayerType.Husky);
        var jaw = pet.Transform.Find(PetBones.Jaw)!;
        var lips = pet.GetComponent<PetLipSync>()!;
        pet.GetComponent<Animator>()!.Enabled = animatorOn;
        host.Step(3);
        float rest = JawOpening(jaw);

        var voice = pet.GetComponent<PetModel>()!.Voice;
        voice.Clip = Tone(0.4f);
        voice.Play();
        host.RunFor(0.3f);
        Assert.True(lips.Angle > 15f, $"angle {lips.Angle}");
        Assert.True(JawOpening(jaw) > rest + 0.2f, $"jaw {JawOpening(jaw)} vs {rest}");

        // quiet: a soft voice opens it less
        voice.Clip = Tone(0.05f);
        voice.Play();
        host.RunFor(0.3f);
        Assert.InRange(lips.Angle, 1f, 10f);

        voice.Stop();
        host.RunFor(0.5f);
        Assert.True(lips.Angle < 0.5f);
        // A running animator may pose the jaw too, so the exact return to rest is checked only
        // without it.
        if (!animatorOn) Assert.Equal(rest, JawOpening(jaw), 2);
    }
}
