/*
 * Checks the audio clips that PetSounds builds from the voices of a pet. One test follows them
 * from shape and length through caching and naming to ownership of samples, using the husky as the
 * main case and the lion and Kids for comparison. Host clips and the sound bank's arrays are
 * looked at side by side, since a change to one must not reach the other.
 */
using Game.Art.Pets;
using Game.Art.Sound;
using Host.Testing;
using PlayerType = Game.Home.PlayerAniController.PlayerType;

namespace Game.Tests.Art.Pets;

public class PetSoundTests
{
    [Fact]
    public void Each_pet_has_its_action_and_touch_clips_cached_and_distinct()
    {
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryPrefs = true });
        var husky = PetSounds.ForKind(PlayerType.Husky);
        Assert.Equal(5, husky.BigActions.Length);
        Assert.Equal(8, husky.TouchActions.Length);
        Assert.All(husky.BigActions.Concat(husky.TouchActions), c =>
        {
            Assert.Equal(1, c.Channels);
            Assert.Equal(SoundBank.SampleRate, c.Frequency);
            Assert.InRange(c.Length, 0.1f, 6f);
        });
        // the five actions and the six touch reactions each sound different
        Assert.Equal(5, husky.BigActions.Distinct().Count());
        Assert.Equal(6, husky.TouchActions.Take(6).Distinct().Count());
        // Slot 6 lies outside the six distinct reactions checked above and must hold the greeting.
        Assert.Equal(PetVoices.SoundName(PlayerType.Husky, PetCall.Greet), husky.TouchActions[6].Name);

        Assert.Same(husky, PetSounds.ForKind(PlayerType.Husky));
        // The array and the single lookup must hand out the same clip, not two copies of one
        // sound.
        Assert.Same(husky.TouchActions[0], PetSounds.Clip(PlayerType.Husky, PetCall.Content));
        var lion = PetSounds.ForKind(PlayerType.Lion);
        Assert.NotEqual(husky.TouchActions[0].Name, lion.TouchActions[0].Name);
        Assert.NotEqual(husky.TouchActions[0].Name, PetSounds.ForKind(PlayerType.Husky, 1).TouchActions[0].Name);

        // the clip owns its samples: writing to it leaves the sound bank's cache alone
        var bank = PetVoices.Get(PlayerType.Husky, PetCall.Content).Samples;
        float first = bank[100];
        // Overwrites one sample at offset 100, the same position that was read from the bank just
        // before.
        husky.TouchActions[0].SetData(new float[] { 0.5f }, 100);
        Assert.Equal(first, PetVoices.Get(PlayerType.Husky, PetCall.Content).Samples[100]);

        var (big, touch) = PetSounds.Arrays(PlayerType.Husky);
        // The action array must be a fresh one, while the touch array is compared only by its
        // elements.
        Assert.NotSame(husky.BigActions, big);
        Assert.Equal(husky.TouchActions, touch);
        Assert.Throws<ArgumentOutOfRangeException>(() => PetSounds.ForKind((PlayerType)22));

        // a kind with more pets than voices wraps around to the first voice
        var sixth = PetSounds.ForKind(PlayerType.Kids, 5);
        // Index 5 must land on voice 0; names are compared because the clips need not be the same
        // instances.
        Assert.Equal(PetSounds.ForKind(PlayerType.Kids, 0).TouchActions[0].Name, sixth.TouchActions[0].Name);
        // Runs three past the last pet to cover wrapping there too.
        for (int i = 0; i < PetModels.IndividualCount(PlayerType.Kids) + 3; i++)
            Assert.Equal(8, PetSounds.ForKind(PlayerType.Kids, i).TouchActions.Length);
    }
}
