/*
 * Compares the pitch of the pet's belly reaction under two voice presets, as recorded in the audio
 * output file. BellyReaction starts a headless host for the given preset, brings the scene to
 * rest, picks the preset on the panel, taps the pet and returns the recording together with the
 * frame of the tap. FirstBark cuts a short stretch out of that recording. The test then takes the
 * ratio of the two fundamentals, so the bark's own pitch cancels out.
 */
using System.Numerics;
using Game.Home;
using Game.Scenes;
using Host;
using Host.Animation;
using Host.Audio;
using Host.Audio.Effects;
using Host.Physics;
using Host.Testing;
using Host.Tests.Audio;

namespace Game.Tests.Scenes;

/// <summary>The chosen voice effect heard on the pet's own sounds in the real home scene, through the audio output file.</summary>
public class HomeVoiceTests
{
    /// <summary>
    /// PressFrame counts rendered frames, yet serves directly as an index into Samples, because the
    /// output is set to one channel and one frame is then one sample.
    /// </summary>
    private sealed record Heard(float[] Samples, int Rate, long PressFrame);

    // The husky's belly reaction (two barks) after choosing a preset on the voice-effect panel, as written to the
    // output file. The background music is stopped so that the file holds the pet alone.
    private static Heard BellyReaction(string preset)
    {
        string dir = Path.Combine(Path.GetTempPath(), "echopet-homevoice-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string outFile = Path.Combine(dir, "out.wav");
            long press;
            int rate;
            using (var host = new HeadlessHost(new HeadlessOptions
            {
                InMemoryPrefs = true,
                Configure = o =>
                {
                    o.AudioOutPath = outFile;
                    o.AudioChannels = 1;
                },
            }))
            {
                Game.Shell.PlayerPrefsKey.IsFirstLoad = false;
                SceneRegistry.RegisterAll(host.Engine.Scenes);
                Assert.True(host.LoadScene("GameScene"));
                host.Step(2);
                var h = host.Engine.Scenes.Handle<GameScene.Handles>()!;
                var animator = h.Pet.GetComponent<Animator>()!;
                // The tap has to land on an idle pet whose entry sound is over, or that sound
                // would mix into the measured bark.
                host.RunUntil(() => !animator.IsInTransition(0) && animator.GetCurrentAnimatorStateInfo(0).IsTag("Idle"), 300, "idle after the entry");
                host.RunUntil(() => !h.Controller.AudioSet!.IsPlaying, 300, "entry sound over");
                h.Menu.Music._localAudio!.Stop();

                var mixer = h.Menu.Menu.MixerSet!;
                mixer.ShowPanel();
                host.Step();
                var toggles = mixer.UsePlexi ? mixer.PlexiToggles : mixer.Toggles;
                host.TapUI(toggles[VoiceMixer.IndexOf(preset)]!);
                mixer.HidePanel();
                host.RunFor(0.6f);
                Assert.Equal(preset, h.Controller.AudioSet!.OutputAudioMixerGroup!.Name);

                var belly = h.Pet.Transform.FindDeep("Belly")!.GetComponent<Collider>()!;
                var screen = h.Camera.WorldToScreenPoint(belly.Bounds.Center);
                var audio = host.Engine.Subsystem<AudioSystem>();
                rate = audio.SampleRate;
                press = audio.FramesRendered;
                host.Tap(new Vector2(screen.X, screen.Y));
                Assert.Same(h.Sounds.TouchActions[1], h.Controller.AudioSet.Clip);
                host.RunFor(1.5f);
            }
            // Read only after the host's using block has ended, so the host is no longer writing
            // the file.
            return new Heard(WavFile.Read(outFile).Samples, rate, press);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // The first bark: 0.1 s from where the output first rises after the press.
    private static ReadOnlySpan<float> FirstBark(Heard h)
    {
        var s = h.Samples.AsSpan((int)h.PressFrame);
        int onset = 0;
        while (onset < s.Length && MathF.Abs(s[onset]) < 0.05f) onset++;
        // At 48000 Hz the slice starts 960 samples after the onset and takes 4800. More than 9600
        // must remain here, so the slice cannot run past the end, and silence fails with a clear
        // message.
        Assert.True(onset < s.Length - h.Rate / 5, "no bark in the output");
        return s.Slice(onset + h.Rate / 50, h.Rate / 10);
    }

    [Fact]
    public void A_touch_reaction_after_choosing_Chipmunk_comes_out_pitched_up()
    {
        var common = BellyReaction("Common");
        var chipmunk = BellyReaction("Chipmunk");

        double f0 = Signals.Fundamental(FirstBark(common), common.Rate, 100, 2000);
        double f1 = Signals.Fundamental(FirstBark(chipmunk), chipmunk.Rate, 100, 2000);
        // A shift of n semitones multiplies a frequency by 2^(n/12), so 12 would double it. The
        // measured ratio may stray 5 % either way.
        double expected = Math.Pow(2, VoiceEffects.ChipmunkSemitones / 12);
        Assert.InRange(f1 / f0, expected * 0.95, expected * 1.05);
    }
}
