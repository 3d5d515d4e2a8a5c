/*
 * Checks the voice-repeat state machine on a test pet: computed samples go into the microphone,
 * frames are stepped, and the state, animator flags, voice clip and recorded events are compared.
 * The normal path runs from Idle through Listen and Speak back to Idle; a touch, a pause or a
 * sound of the pet's own breaks it off. Most setups come from Waiting, which hands over a settled
 * pet in Idle. Other tests cover the voice-effect panel, whose mixer routes the same audio source
 * that plays replies and barks and stores the chosen name in the preferences.
 */
using Game.Home;
using Host;
using Host.Audio;
using Host.UI;
using Object = Host.EngineObject;
using States = Game.Home.RepeatStateMachine.AnimalsStates;

namespace Game.Tests.Home;

public class VoiceRepeatTests
{
    private const int Rate = PetFixture.MicRate;

    /// <summary>
    /// A cosine begins at its peak, so sample 0 already equals the amplitude and FirstLoud finds
    /// the exact start of the sound in a recording; a sine would begin at 0 and shift it by a
    /// sample.
    /// </summary>
    private static float[] Tone(double seconds, float amplitude, double hz = 440)
    {
        var s = new float[(int)Math.Round(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * (float)Math.Cos(2 * Math.PI * hz * i / Rate);
        return s;
    }

    /// <summary>Every 256-sample window peaks at exactly <paramref name="amplitude"/>: a level that never dips.</summary>
    private static float[] Square(double seconds, float amplitude)
    {
        var s = new float[(int)Math.Round(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = (i / 20 % 2 == 0) ? amplitude : -amplitude;
        return s;
    }

    /// <summary>Alternating signs, magnitude rising with the index: each sample tells where it was.</summary>
    private static float[] Ramp(double seconds)
    {
        var s = new float[(int)Math.Round(seconds * Rate)];
        // Magnitudes run from 0.2 to just under 0.8, so the start is loud enough for FirstLoud,
        // and a swapped or shifted block cannot match by chance.
        for (int i = 0; i < s.Length; i++) s[i] = (i % 2 == 0 ? 1f : -1f) * (0.2f + 0.6f * i / s.Length);
        return s;
    }

    /// <summary>
    /// The order matters: the entry sound holds the machine off, so Idle is awaited only after the
    /// pet has settled. The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static PetFixture Waiting(bool microphone = true, string? dataDirectory = null, bool resetStatics = true)
    {
        var f = new PetFixture(microphone: microphone, dataDirectory: dataDirectory, resetStatics: resetStatics);
        f.Settle();
        f.Host.RunUntil(() => f.Repeat.currentState == States.Idle, 60, "voice repeat waiting");
        return f;
    }

    /// <summary>
    /// Copies the voice's clip from its first sample. The buffer is sized by Samples alone, which
    /// suits a one-channel clip, and the voice must hold a clip at that moment; a paused machine
    /// leaves none.
    /// </summary>
    private static float[] ReplyData(PetFixture f)
    {
        var clip = f.Voice.Clip!;
        var data = new float[clip.Samples];
        clip.GetData(data, 0);
        return data;
    }

    private static int FirstLoud(float[] data, float level = 0.01f)
    {
        for (int i = 0; i < data.Length; i++) if (MathF.Abs(data[i]) > level) return i;
        return -1;
    }

    [Fact]
    public void A_short_clap_is_replied_with_half_a_second_before_it()
    {
        using var f = Waiting();
        Assert.True(Microphone.IsRecording(null));
        Assert.Same(f.Voice, f.Repeat.AudioSouceSet);
        // The reply reaches back half a second, so at least that much quiet has to be recorded
        // before the clap.
        f.Host.RunFor(1f);
        var clap = Tone(0.15, 0.6f);
        f.Mic!.Push(clap);

        f.Host.RunUntil(() => f.Repeat.currentState == States.Listen, 30, "listening");
        Assert.True(f.Animator.GetBool("Listen"));
        float listenAt = f.Repeat.timeEnteredState;
        f.Host.RunUntil(() => f.Repeat.currentState == States.Speak, 120, "speaking");
        float speakAt = f.Repeat.timeEnteredState;

        // 0.15 s of clap, then 0.8 s of quiet ends listening
        Assert.InRange(speakAt - listenAt, 0.9f, 1.0f);
        Assert.False(Microphone.IsRecording(null));
        Assert.True(f.Voice.IsPlaying);
        Assert.False(f.Voice.Loop);
        Assert.True(f.Animator.GetBool("Speak"));

        var reply = ReplyData(f);
        // At 10,000 samples a second, half a second is 5000 samples. The start is counted back
        // from the frame that noticed the clap, and a frame at 60 a second spans about 167
        // samples, so the clap may sit up to 200 samples earlier.
        int onset = FirstLoud(reply);
        // the recording starts half a second before the frame that heard the clap
        Assert.InRange(onset, Rate / 2 - 200, Rate / 2);
        for (int i = 0; i < clap.Length; i++) Assert.Equal(clap[i], reply[onset + i]);
        // Samples between the two loop positions. If listening took 0.95 s, the length should be
        // 1.45 s, and 14,300 to 14,700 samples pass.
        int length = f.Repeat.m_rec_end_pos - f.Repeat.m_rec_start_pos;
        Assert.InRange(length, (int)((speakAt - listenAt + 0.5f - 0.02f) * Rate), (int)((speakAt - listenAt + 0.5f + 0.02f) * Rate));

        // the reply is heard, cut a quarter second before its end, and voice repeat waits again once it is quiet
        var output = new float[512];
        float loudest = 0f;
        for (int i = 0; i < 60; i++)
        {
            f.Host.Step();
            AudioListener.GetOutputData(output, 0);
            foreach (float x in output) loudest = MathF.Max(loudest, MathF.Abs(x));
        }
        Assert.InRange(loudest, 0.3f, 1f);
        f.Host.RunUntil(() => !f.Voice.IsPlaying, 120, "playback cut");
        // A range from 0 to 0 asks for exactly zero: the voice was stopped and rewound, not
        // paused.
        Assert.InRange(f.Voice.Time, 0f, 0f);
        // The cut comes 0.8 / 3, about 0.27 s, before the end, with 0.05 s allowed for frame
        // timing: of a 1.45 s recording at least 1.13 s is played.
        Assert.InRange(f.Repeat._Had_Ply_Secs, f.Repeat._Had_Rec_Secs - 0.8f / 3f - 0.05f, f.Repeat._Had_Rec_Secs);
        f.Host.RunUntil(() => f.Repeat.currentState == States.Idle, 90, "back to waiting");
        // Events before the first 0 are skipped. A full reply reports 0, 1, 2, 3 in this order;
        // other tests take the 2 as the sign that a reply began and the 3 that it ended.
        Assert.Equal([0, 1, 2, 3], f.ValuesOf("ListenCall").SkipWhile(v => v != 0).Take(4));
        Assert.True(Microphone.IsRecording(null));
    }

    [Fact]
    public void Continuous_sound_ends_listening_when_fourteen_point_four_seconds_are_recorded()
    {
        using var f = Waiting();
        f.Mic!.Push(Square(20, 0.5f));
        f.Host.RunUntil(() => f.Repeat.currentState == States.Listen, 30, "listening");
        float listenAt = f.Repeat.timeEnteredState;
        f.Host.RunUntil(() => f.Repeat.currentState == States.Speak, 20 * 60, "speaking");

        // The 14.4 s include the half second from before the sound was noticed, which leaves 13.9
        // s in Listen.
        Assert.InRange(f.Repeat.timeEnteredState - listenAt, 13.9f - 0.03f, 13.9f + 0.03f);
        Assert.InRange(f.Repeat._Had_Rec_Secs, 14.4f, 14.43f);
        int length = f.Repeat.m_rec_end_pos - f.Repeat.m_rec_start_pos;
        // Positions count within a 15 s loop, so an end before the start means it wrapped: start
        // 120,000 and end 114,000 give -6000, and adding 150,000 makes 144,000.
        if (length < 0) length += 15 * Rate;
        Assert.InRange(length, 144000 - 300, 144000 + 300);
    }

    [Fact]
    public void A_recording_across_the_loops_end_plays_back_in_order()
    {
        using var f = Waiting();
        // With 12 s already recorded, 3 s of speech and the quiet after it run past the end of the
        // 15 s loop.
        f.Host.RunFor(12f);
        var speech = Ramp(3);
        f.Mic!.Push(speech);
        f.Host.RunUntil(() => f.Repeat.currentState == States.Speak, 6 * 60, "speaking");

        Assert.True(f.Repeat.m_rec_start_pos > f.Repeat.m_rec_end_pos, "the recording should wrap past the clip's end");
        var reply = ReplyData(f);
        int onset = FirstLoud(reply);
        Assert.InRange(onset, Rate / 2 - 200, Rate / 2);
        // Exact equality holds only if both halves of the wrapped recording are joined in order
        // and no sample is rescaled; the first mismatch ends the test and names its place.
        for (int i = 0; i < speech.Length; i++)
            if (speech[i] != reply[onset + i]) Assert.Fail($"reply sample {onset + i} is {reply[onset + i]}, expected {speech[i]} (speech sample {i})");
    }

    [Fact]
    public void A_touch_while_listening_gives_no_reply()
    {
        using var f = Waiting();
        f.Mic!.Push(Tone(0.2, 0.6f));
        f.Host.RunUntil(() => f.Repeat.currentState == States.Listen, 30, "listening");
        // Twenty frames are a third of a second: the 0.2 s tone is over, but the 0.8 s of quiet
        // that would start a reply is not, so the touch lands in Listen.
        f.Host.Step(20);

        f.Press(f.ScreenOfPart("Head"));
        Assert.Equal(States.PlayAction, f.Repeat.currentState);
        f.Release(f.ScreenOfPart("Head"));
        Assert.False(f.Animator.GetBool("Listen"));

        f.Host.RunUntil(() => f.Repeat.currentState == States.Idle, 180, "waiting again");
        // Two more seconds would reveal a reply that was only delayed.
        f.Host.RunFor(2f);
        Assert.DoesNotContain(2, f.ValuesOf("ListenCall"));
        Assert.False(f.Voice.IsPlaying);
        Assert.Equal(States.Idle, f.Repeat.currentState);
    }

    [Fact]
    public void The_pets_own_sound_makes_voice_repeat_wait()
    {
        using var f = Waiting();
        var hook = f.Pet.GameObject.AddComponent<PlayerSoundControl>();
        hook.ClickHeadAudio = f.TouchClips[3];
        f.Host.Step();
        hook.ClickHeadSound();
        Assert.Equal(States.PlayAction, f.Repeat.currentState);
        Assert.Same(f.TouchClips[3], f.Voice.Clip);
        Assert.True(f.Voice.IsPlaying);
        Assert.False(f.Pet.IsCanSpeak());
        f.Host.RunUntil(() => f.Repeat.currentState == States.Idle, 60);
        Assert.False(f.Voice.IsPlaying);
    }

    [Fact]
    public void Pausing_during_a_reply_stops_it_and_resuming_waits_again()
    {
        using var f = Waiting();
        f.Mic!.Push(Tone(0.3, 0.6f));
        f.Host.RunUntil(() => f.Repeat.currentState == States.Speak, 120, "speaking");
        f.Host.Step(5);
        Assert.True(f.Voice.IsPlaying);

        // Pause and resume act inside the call itself, so the checks follow without a step.
        // Pausing empties the voice's clip; resuming starts the recording and gives the voice a
        // clip again.
        f.Host.Engine.SetApplicationPaused(true);
        Assert.Equal(States.Pause, f.Repeat.currentState);
        Assert.False(f.Voice.IsPlaying);
        Assert.Null(f.Voice.Clip);
        Assert.True(f.Repeat.IsPaused);
        Assert.True(f.Host.Log.Contains(" ======= Enter Pause"));
        f.Host.Step(30);
        Assert.Equal(States.Pause, f.Repeat.currentState);

        f.Host.Engine.SetApplicationPaused(false);
        Assert.True(f.Host.Log.Contains(" ======= Exit Pause"));
        Assert.Equal(States.Idle, f.Repeat.currentState);
        Assert.False(f.Repeat.IsPaused);
        Assert.True(Microphone.IsRecording(null));
        Assert.NotNull(f.Voice.Clip);
    }

    [Fact]
    public void Disabling_stops_the_recording()
    {
        using var f = Waiting();
        Assert.True(Microphone.IsRecording(null));
        f.Repeat.Enabled = false;
        Assert.True(f.Host.Log.Contains(" ======= Enter OnDisable"));
        // The text is compared exactly as it is logged, spelling included.
        Assert.True(f.Host.Log.Contains("End Reocrd"));
        Assert.False(Microphone.IsRecording(null));
        Assert.Equal(States.Pause, f.Repeat.currentState);

        // a pause while disabled is not the machine's to undo
        f.Host.Engine.SetApplicationPaused(true);
        f.Host.Engine.SetApplicationPaused(false);
        Assert.Equal(States.Pause, f.Repeat.currentState);
    }

    /// <summary>
    /// Having no microphone is a normal case: the machine still reaches Idle, measures a level of 0
    /// and logs no warning.
    /// </summary>
    [Fact]
    public void Without_a_microphone_the_pet_never_listens()
    {
        using var f = Waiting(microphone: false);
        f.Host.RunFor(3f);
        Assert.Equal(States.Idle, f.Repeat.currentState);
        Assert.False(Microphone.IsRecording(null));
        Assert.Equal(0f, f.Repeat._AvgVol);
        Assert.DoesNotContain(f.Host.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// The threshold is the mean of five half-second peaks, none counted below 0.04. One window at
    /// 0.5 therefore lifts it by 0.46 / 5 = 0.092, and five of them bring it to 0.5.
    /// </summary>
    [Fact]
    public void The_threshold_follows_the_loudest_level_of_the_last_five_half_seconds()
    {
        using var f = Waiting();
        var r = f.Repeat;
        Assert.Equal(0.04f, r._RecCurrent, 5);
        // a hum below the floor changes nothing
        f.Mic!.Push(Square(3, 0.03f));
        f.Host.RunFor(3f);
        Assert.Equal(0.04f, r._RecCurrent, 5);
        Assert.Equal(States.Idle, r.currentState);

        // loud speech raises the mean window by window until all five windows hold its level
        f.Mic.Push(Square(4, 0.5f));
        f.Host.RunUntil(() => r.currentState == States.Listen, 30);
        // In 1.2 s two or three loud windows have closed, depending on where the sound fell in the
        // first one, so the value lies between 0.224 and 0.316.
        f.Host.RunFor(1.2f);
        Assert.InRange(r._RecCurrent, 0.04f + 0.46f / 5f * 2f - 1e-4f, 0.04f + 0.46f / 5f * 3f + 1e-4f);
        // After 3.2 s the quiet windows have dropped out, since five windows span 2.5 s, and the 4
        // s sound is still running.
        f.Host.RunFor(2f);
        Assert.Equal(0.5f, r._RecCurrent, 5);
        Assert.Equal(States.Listen, r.currentState);
    }

    [Fact]
    public void Stop_holds_detection_off_until_the_toy_hands_back()
    {
        using var f = Waiting();
        var r = f.Repeat;
        // Stop is set from outside. Recording goes on, but the sound is not measured: the level
        // stays 0 and the threshold keeps its floor.
        r.currentState = States.Stop;
        Assert.True(Microphone.IsRecording(null));
        f.Mic!.Push(Square(1, 0.5f));
        f.Host.RunFor(1f);
        Assert.Equal(States.Stop, r.currentState);
        Assert.Equal(0.04f, r._RecCurrent, 5);
        Assert.Equal(0f, r._AvgVol);

        r.currentState = States.Idle;
        f.Mic.Push(Square(0.2, 0.5f));
        f.Host.RunUntil(() => r.currentState == States.Listen, 30);
    }

    // ---------------------------------------------------------------- voice-effect panel

    private sealed class Panel
    {
        public UIMixer Mixer = null!;
        public UIToggle[] Toggles = [];
        public GameObject Root = null!;
    }

    /// <summary>
    /// Builds a plain panel by hand, where index i means the same preset in the names, the toggles
    /// and the groups. BindToggles comes last because it needs the toggles assigned. A test calls
    /// Mixer.Init afterwards to route the saved preset, so a name it wants restored must be stored
    /// before that.
    /// </summary>
    private static Panel BuildPanel(PetFixture f)
    {
        var p = new Panel();
        f.Host.Engine.Build(() =>
        {
            p.Root = new GameObject("MixerPanel");
            var group = p.Root.AddComponent<UIToggleGroup>();
            p.Toggles = new UIToggle[VoiceMixer.Names.Count];
            for (int i = 0; i < p.Toggles.Length; i++)
            {
                var go = new GameObject(VoiceMixer.Names[i]);
                go.Transform.SetParent(p.Root.Transform, false);
                p.Toggles[i] = go.AddComponent<UIToggle>();
                p.Toggles[i].Group = group;
            }
            // Closed from the start, so tests see ShowPanel open it. The mixer sits on an object
            // of its own outside this root and stays active while the panel is hidden.
            p.Root.SetActive(false);
            p.Mixer = new GameObject("UIMixer").AddComponent<UIMixer>();
            p.Mixer.Toggles = p.Toggles;
            p.Mixer.PlexiToggles = p.Toggles;
            p.Mixer.Group = VoiceMixer.CreateGroups();
            p.Mixer.MixerPanel = p.Root;
            p.Mixer.BindToggles();
        });
        f.Host.Step();
        return p;
    }

    [Fact]
    public void A_chosen_preset_is_routed_again_after_a_restart()
    {
        // A unique directory keeps the saved preset apart from other runs; both fixtures below
        // share it.
        string dir = Path.Combine(Path.GetTempPath(), "echopet-mixer-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var f = Waiting(dataDirectory: dir))
            {
                var p = BuildPanel(f);
                p.Mixer.Init();
                Assert.Same(p.Mixer.Group[0], f.Voice.OutputAudioMixerGroup);
                p.Mixer.ShowPanel();
                Assert.True(p.Root.ActiveSelf);
                Assert.True(p.Toggles[0].IsOn);

                // Switching the toggle on is enough: the voice is routed and the name saved at
                // once, with no step between.
                p.Toggles[1].IsOn = true;

                Assert.Same(p.Mixer.Group[1], f.Voice.OutputAudioMixerGroup);
                Assert.Equal("Robot", Prefs.GetString(UIMixer.MixerNameKey, ""));
                p.Mixer.HidePanel();
                Assert.False(p.Root.ActiveSelf);
            }
            // The first fixture has been disposed by now, so the name has to come back from the
            // directory.
            using (var f = Waiting(dataDirectory: dir))
            {
                var p = BuildPanel(f);
                p.Mixer.Init();
                Assert.Equal("Robot", f.Voice.OutputAudioMixerGroup!.Name);
                Assert.Same(p.Mixer.Group[1], f.Voice.OutputAudioMixerGroup);
                p.Mixer.ShowPanel();
                Assert.True(p.Toggles[1].IsOn);
                Assert.False(p.Toggles[0].IsOn);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Names are matched exactly: an unknown name and a lower-case robot both fall back to group 0,
    /// and the stored name is left as it was. Chipmunk and Cave find groups 9 and 8, the latter
    /// shown on the second toggle array.
    /// </summary>
    [Theory]
    [InlineData("Alien", 0, false)]
    [InlineData("robot", 0, false)]
    [InlineData("Chipmunk", 9, false)]
    [InlineData("Cave", 8, true)]
    public void A_saved_name_chooses_its_group_and_toggle(string saved, int index, bool plexi)
    {
        using var f = Waiting();
        Prefs.SetString(UIMixer.MixerNameKey, saved);
        var p = BuildPanel(f);
        var hostToggles = new UIToggle[10];
        if (plexi)
        {
            f.Host.Engine.Build(() =>
            {
                for (int i = 0; i < 10; i++) hostToggles[i] = new GameObject("Plexi" + i).AddComponent<UIToggle>();
            });
            p.Mixer.PlexiToggles = hostToggles;
            p.Mixer.UsePlexi = true;
        }

        p.Mixer.Init();
        Assert.Same(p.Mixer.Group[index], f.Voice.OutputAudioMixerGroup);
        Assert.Equal(saved, Prefs.GetString(UIMixer.MixerNameKey, ""));
        p.Mixer.SetToggle();
        var shown = plexi ? hostToggles : p.Toggles;
        Assert.True(shown[index].IsOn);
        // The replacement toggles have no group to switch the others off, so SetToggle itself must
        // leave just one on.
        Assert.Equal(1, shown.Count(t => t.IsOn));
    }

    [Fact]
    public void The_chosen_effect_colours_the_whole_voice()
    {
        using var f = Waiting();
        var p = BuildPanel(f);
        p.Mixer.Init();
        p.Mixer.ChangedToggle("Chipmunk");
        // One audio source serves the machine, the mixer and the pet's touches, so a route set
        // once on it colours replies and barks alike.
        Assert.Same(f.Voice, f.Repeat.AudioSouceSet);
        Assert.Same(f.Voice, p.Mixer.AudioSet);

        // a touch reaction plays through the same group as the replies
        f.Press(f.ScreenOfPart("Head"));
        Assert.Same(f.TouchClips[0], f.Voice.Clip);
        Assert.True(f.Voice.IsPlaying);
        Assert.Equal("Chipmunk", f.Voice.OutputAudioMixerGroup!.Name);
        f.Release(f.ScreenOfPart("Head"));
    }

    [Fact]
    public void A_bark_during_a_reply_cuts_the_reply_and_a_later_reply_uses_a_new_recording()
    {
        using var f = Waiting();
        f.Mic!.Push(Tone(0.3, 0.6f));
        f.Host.RunUntil(() => f.Repeat.currentState == States.Speak, 120, "speaking");
        f.Host.Step(3);
        var recording = f.Voice.Clip;
        Assert.True(f.Voice.IsPlaying);
        f.Events.Clear();

        f.Press(f.ScreenOfPart("Belly"));
        Assert.Equal(States.PlayAction, f.Repeat.currentState);
        Assert.Same(f.TouchClips[1], f.Voice.Clip);
        Assert.True(f.Voice.IsPlaying);
        // The events were cleared just before the press, so the first one is the press ending the
        // reply.
        Assert.Equal([3], f.ValuesOf("ListenCall").Take(1));
        f.Release(f.ScreenOfPart("Belly"));

        // voice repeat holds off while the bark plays, then records afresh
        while (f.Repeat.currentState != States.Idle)
        {
            Assert.Equal(States.PlayAction, f.Repeat.currentState);
            f.Host.Step();
        }
        Assert.False(f.Voice.IsPlaying);
        Assert.NotSame(recording, f.Voice.Clip);
        // A second of quiet shows that the cut reply is not taken up again.
        f.Host.RunFor(1f);
        Assert.DoesNotContain(2, f.ValuesOf("ListenCall"));

        // words said afterwards are replied through the same voice, from the new recording
        f.Mic.Push(Tone(0.2, 0.6f));
        f.Host.RunUntil(() => f.Repeat.currentState == States.Speak, 120, "speaking again");
        Assert.True(f.Voice.IsPlaying);
        Assert.True(FirstLoud(ReplyData(f)) >= 0);
    }

    [Fact]
    public void A_reply_waits_until_the_bark_is_over()
    {
        using var f = Waiting();
        f.Press(f.ScreenOfPart("Head"));
        f.Release(f.ScreenOfPart("Head"));
        var bark = f.Voice.Clip;
        // A 0.2 s clip lasts 12 frames at 60 a second, so fewer than 11 would mean it was cut
        // short.
        int barkFrames = 0;
        // The clip is compared too, because the machine may put another one on the same voice once
        // the bark ends, and those frames must not count.
        while (f.Voice.IsPlaying && ReferenceEquals(bark, f.Voice.Clip))
        {
            Assert.NotEqual(States.Speak, f.Repeat.currentState);
            Assert.NotEqual(States.Listen, f.Repeat.currentState);
            f.Host.Step();
            barkFrames++;
        }
        // the whole 0.2 s clip is heard
        Assert.InRange(barkFrames, 11, 40);
    }

    [Fact]
    public void The_entry_sound_plays_whole_when_the_pet_enters_during_a_reply()
    {
        using var f = Waiting();
        f.Mic!.Push(Tone(0.3, 0.6f));
        f.Host.RunUntil(() => f.Repeat.currentState == States.Speak, 120, "speaking");
        f.Host.Step(3);

        // after a screenshot or on coming back from exploring the pet enters again
        f.Pet.EnterScreen();
        Assert.Equal(States.PlayAction, f.Repeat.currentState);
        Assert.Same(f.TouchClips[6], f.Voice.Clip);
        Assert.True(f.Voice.IsPlaying);
        Assert.False(f.Animator.GetBool("Speak"));
        // Timed from the call, since the clip starts within it; about two frames less or three
        // more than its length are accepted.
        float started = Time.SinceStart;
        f.Host.RunUntil(() => !f.Voice.IsPlaying, 60, "entry sound over");
        Assert.InRange(Time.SinceStart - started, f.TouchClips[6].Length - 0.04f, f.TouchClips[6].Length + 0.05f);
        f.Host.RunUntil(() => f.Repeat.currentState == States.Idle, 180, "waiting again");
    }

    [Fact]
    public void The_panels_toggles_choose_the_preset_and_its_close_button_hides_it()
    {
        using var f = Waiting();
        VoiceEffectPanel.Handles p = null!;
        f.Host.Engine.Build(() => p = VoiceEffectPanel.Build(UIBuild.Root()));
        f.Host.Step();
        p.Mixer.Init();
        Assert.Same(p.Mixer, Object.FindObjectOfType<UIMixer>());
        Assert.False(p.Panel.ActiveSelf);

        p.Mixer.ShowPanel();
        f.Host.Step();
        Assert.True(p.Panel.ActiveInHierarchy);
        Assert.True(p.Toggles[0].IsOn);
        f.Host.TapUI(p.Toggles[9]);
        Assert.True(p.Toggles[9].IsOn);
        Assert.False(p.Toggles[0].IsOn);
        Assert.Equal("Chipmunk", f.Voice.OutputAudioMixerGroup!.Name);
        Assert.Equal("Chipmunk", Prefs.GetString(UIMixer.MixerNameKey, ""));

        // taps on the panel never reach the pet underneath
        f.Events.Clear();
        f.Host.Tap(f.ScreenOfPart("Head"));
        Assert.Empty(f.PetEvents);

        f.Host.TapUI(p.Close);
        Assert.False(p.Panel.ActiveSelf);
    }

    [Fact]
    public void Steady_waiting_and_listening_frames_allocate_nothing()
    {
        using var f = Waiting();
        // The first frames may allocate once, for caches or compiled code, so 120 of them pass
        // before counting. The counter covers the calling thread only.
        f.Host.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Step(120);
        long idle = GC.GetAllocatedBytesForCurrentThread() - before;

        // Six seconds outlast the 180 frames, or 3 s, that follow at most, so the whole
        // measurement falls in Listen.
        f.Mic!.Push(Square(6, 0.5f));
        f.Host.RunUntil(() => f.Repeat.currentState == States.Listen, 30);
        f.Host.Step(30);
        before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Step(120);
        long listening = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(States.Listen, f.Repeat.currentState);
        Assert.Equal((0L, 0L), (idle, listening));
    }

    /// <summary>
    /// The menu's flags decide what returns, not what was visible before: both banners are
    /// requested, both are hidden when the panel opens, and closing it brings back the top one, the
    /// bottom one or none.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_panel_hides_the_banners_and_closing_it_brings_back_the_menus_banner(bool top, bool menuShowsBanner)
    {
        using var f = new PetFixture(ads: true);
        f.Settle();
        VoiceEffectPanel.Handles p = null!;
        f.Host.Engine.Build(() =>
        {
            var menu = new GameObject("HomeMenu").AddComponent<Game.Shell.UIOutDoor>();
            menu.isBannerTop = top;
            menu.isShowBanner = menuShowsBanner;
            p = VoiceEffectPanel.Build(UIBuild.Root());
        });
        f.Host.RunFor(1.5f);
        var ads = f.Ads!;
        ads.ShowBannerAds(Game.Ads.TextAnchor.UpperCenter);
        ads.ShowBannerAds(Game.Ads.TextAnchor.LowerCenter);

        p.Mixer.ShowPanel();
        Assert.False(ads.bannerViewTop!.IsVisible);
        Assert.False(ads.bannerViewDown!.IsVisible);

        p.Mixer.HidePanel();
        Assert.Equal(menuShowsBanner && top, ads.bannerViewTop.IsVisible);
        Assert.Equal(menuShowsBanner && !top, ads.bannerViewDown.IsVisible);
    }
}
