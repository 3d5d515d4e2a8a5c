/*
 * Turns registered sources into blocks of interleaved samples by a pull chain. Audio and Render
 * both call RenderBlock, which has MixSource add each source's voices, through MixVoice, to the
 * bus chosen by BusFor: the master block itself or a mixer group's own buffer. MixGroups then runs
 * the group effects and folds those buffers into the master, which gets volume, clamping and a
 * copy into a ring buffer. GetOutputData and GetSpectrumData read that ring and never trigger
 * rendering. Attached must run first, because it sizes the buffers from the channel count and
 * creates the microphone state.
 */
using System.Runtime.CompilerServices;
using NWaves.Transforms;

namespace Host.Audio;

/// <summary>
/// The software mixer and the microphone. Everything runs on the main thread: the microphone is drained before the
/// per-frame hooks (pre-update phase), and in the audio phase the device says how many frames it wants; they are
/// rendered in blocks of <see cref="BlockFrames"/> and go to the device, to every sink and to the output history
/// that <see cref="AudioListener"/> analyses. The mix format is <see cref="SampleRate"/> Hz (44.1 kHz by default)
/// with <see cref="Channels"/> interleaved float channels (stereo by default); the master output is clamped to
/// [−1, 1]. Created by the first audio source, listener or microphone call, or explicitly with
/// <c>engine.Subsystem&lt;AudioSystem&gt;()</c>.
/// </summary>
public sealed class AudioSystem : EngineSubsystem
{
    public const int DefaultSampleRate = 44100;
    public const int BlockFrames = 512;
    /// <summary>
    /// Must stay a power of two, because ring positions wrap with &amp; (HistoryFrames - 1).
    /// </summary>
    private const int HistoryFrames = 16384; // enough for an 8192-bin spectrum
    /// <summary>At most this much audio is rendered in one frame (a long hitch leaves a gap instead of a burst).</summary>
    private const double MaxFrameSeconds = 0.5;

    private readonly List<AudioSource> _sources = new();
    /// <summary>
    /// Groups that received a source recently, or whose effects are still ringing out. BusFor adds
    /// them and MixGroups removes them.
    /// </summary>
    private readonly List<AudioMixerGroup> _liveGroups = new();
    private readonly List<IAudioSink> _sinks = new();
    private float[] _master = Array.Empty<float>();
    /// <summary>
    /// One ring per output channel, all sharing _historyPos, which is the next slot to write and so
    /// also holds the oldest sample.
    /// </summary>
    private float[][] _history = Array.Empty<float[]>();
    private int _historyPos;
    /// <summary>
    /// Keyed by transform size, which is twice the requested bin count. The arrays are scratch
    /// space, overwritten by each spectrum call.
    /// </summary>
    private readonly Dictionary<int, (Fft fft, float[] re, float[] im)> _ffts = new();

    public int SampleRate { get; private set; } = DefaultSampleRate;
    public int Channels { get; private set; } = 2;
    public IAudioDevice Device { get; private set; } = new NullAudioDevice();
    public float MasterVolume { get; set; } = 1f;
    public bool Paused { get; set; }
    /// <summary>Frames rendered since start (the mixer's own clock).</summary>
    public long FramesRendered { get; private set; }
    /// <summary>
    /// The live list, not a snapshot. It can hold paused or finished sources, since a source leaves
    /// it only through Unregister.
    /// </summary>
    public IReadOnlyList<AudioSource> ActiveSources => _sources;
    /// <summary>
    /// Null until Attached has run.
    /// </summary>
    public MicrophoneState Microphone { get; private set; } = null!;

    protected internal override void Attached()
    {
        var o = Engine.Options;
        // A rate outside the range falls back to the default instead of being clamped: 4000 gives
        // 44100, not 8000.
        SampleRate = o.AudioSampleRate is >= 8000 and <= 192000 ? o.AudioSampleRate : DefaultSampleRate;
        // Only an explicit 1 selects mono; any other value, 0 or 6 for instance, gives stereo.
        Channels = o.AudioChannels == 1 ? 1 : 2;
        _master = new float[BlockFrames * Channels];
        _history = new float[Channels][];
        for (int c = 0; c < Channels; c++) _history[c] = new float[HistoryFrames];
        if (o.AudioDevice != null) Device = o.AudioDevice;
        IMicrophoneBackend mic = o.MicrophoneBackend ?? new NoMicrophone();
        // An explicit backend wins over a file. If opening the file fails with one of the caught
        // exceptions, mic keeps the NoMicrophone assigned above and startup goes on.
        if (o.MicrophoneBackend == null && !string.IsNullOrEmpty(o.MicrophoneFile))
        {
            try { mic = new WavFileMicrophone(o.MicrophoneFile); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Engine.Log.Warning($"Microphone file '{o.MicrophoneFile}' cannot be used: {e.Message}");
            }
        }
        Microphone = new MicrophoneState(Engine, mic);
        if (!string.IsNullOrEmpty(o.AudioOutPath))
        {
            try { AddSink(new WavRecorder(o.AudioOutPath)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Warning($"Audio output file '{o.AudioOutPath}' cannot be written: {e.Message}");
            }
        }
    }

    /// <summary>Replaces the playback device (the old one is disposed).</summary>
    public void SetDevice(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        // Without this check, passing the current device again would dispose it and then keep
        // using it.
        if (ReferenceEquals(device, Device)) return;
        Device.Dispose();
        Device = device;
    }

    /// <summary>Replaces the microphone backend (ending any recording).</summary>
    public void SetMicrophoneBackend(IMicrophoneBackend backend) => Microphone.SetBackend(backend);

    /// <summary>Adds a sink that receives the mix; it is disposed at shutdown.</summary>
    public void AddSink(IAudioSink sink) => _sinks.Add(sink);

    /// <summary>
    /// Does not dispose the sink, so closing it is then up to the caller.
    /// </summary>
    public bool RemoveSink(IAudioSink sink) => _sinks.Remove(sink);

    internal void Register(AudioSource s)
    {
        // A source listed twice would be mixed twice per block and its position would advance at
        // double speed.
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    internal void Unregister(AudioSource s) => _sources.Remove(s);

    protected internal override void PreUpdate() => Microphone.Pump(Engine.Time.UnscaledDeltaTime);

    protected internal override void Audio()
    {
        double dt = Math.Min(Engine.Time.UnscaledDeltaTime, MaxFrameSeconds);
        int wanted = Device.FramesWanted(dt, SampleRate, Channels);
        // Caps the device's answer as well as the elapsed time, since a device may ask for more
        // than dt covers. At 44100 Hz the limit is 22050 frames.
        wanted = Math.Min(wanted, (int)(MaxFrameSeconds * SampleRate));
        while (wanted > 0)
        {
            // The last block may be short: 1000 wanted frames are rendered as 512 and then 488.
            int n = Math.Min(wanted, BlockFrames);
            var block = _master.AsSpan(0, n * Channels);
            RenderBlock(block, n);
            Device.Write(block);
            // Runs backwards so that removing a failed sink does not make the loop skip another
            // one.
            for (int i = _sinks.Count - 1; i >= 0; i--)
            {
                try { _sinks[i].Write(block, Channels, SampleRate); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // a full disk must not take the sound down with it, nor fill the log every frame
                    Engine.Log.Warning($"Audio output recording stopped: {e.Message}");
                    var dead = _sinks[i];
                    _sinks.RemoveAt(i);
                    try { dead.Dispose(); } catch (IOException) { }
                }
            }
            wanted -= n;
        }
    }

    /// <summary>Renders <paramref name="frames"/> frames into <paramref name="output"/> without sending them anywhere.</summary>
    public void Render(Span<float> output)
    {
        // Rendering here advances the sources, the history and FramesRendered just as Audio does,
        // so the device will not get these frames later. Samples beyond the last whole frame are
        // left untouched.
        int frames = output.Length / Channels;
        for (int done = 0; done < frames;)
        {
            int n = Math.Min(frames - done, BlockFrames);
            var block = output.Slice(done * Channels, n * Channels);
            RenderBlock(block, n);
            done += n;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RenderBlock(Span<float> output, int frames)
    {
        // Voices and groups add to the block, so it has to start at zero. Callers pass at most
        // BlockFrames frames, the size the group buses are allocated for.
        output.Clear();
        int ch = Channels;
        // While paused, no source position moves and no effect runs, but silence is still written
        // to the history and counted in FramesRendered.
        if (!Paused)
        {
            for (int i = 0; i < _sources.Count; i++) MixSource(_sources[i], output, frames);
            MixGroups(output, frames);
        }
        float vol = MasterVolume;
        for (int i = 0; i < output.Length; i++)
        {
            float s = output[i] * vol;
            // Math.Clamp lets NaN through, so NaN is turned into silence first.
            output[i] = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
        }
        for (int f = 0; f < frames; f++)
        {
            for (int c = 0; c < ch; c++) _history[c][_historyPos] = output[f * ch + c];
            _historyPos = (_historyPos + 1) & (HistoryFrames - 1);
        }
        FramesRendered += frames;
    }

    private Span<float> BusFor(AudioMixerGroup? group, Span<float> master, int frames, out int busChannels)
    {
        if (group == null)
        {
            busChannels = Channels;
            return master;
        }
        // A group with effects gets a mono bus because effects process mono samples. MixGroups
        // repeats this choice and the two must agree, or the bus would be read with the wrong
        // layout.
        busChannels = group.Effects.Count > 0 ? 1 : Channels;
        // The first source to reach the group in a block clears the bus; later ones add to it.
        // MixGroups lowers the flag again at the end of the block.
        if (!group.touched)
        {
            // Allocated for the full channel count even when the bus is mono, so adding or
            // removing effects later needs no new buffer.
            if (group.bus.Length < BlockFrames * Channels) group.bus = new float[BlockFrames * Channels];
            group.bus.AsSpan(0, frames * busChannels).Clear();
            group.touched = true;
            if (!_liveGroups.Contains(group)) _liveGroups.Add(group);
        }
        return group.bus.AsSpan(0, frames * busChannels);
    }

    private void MixSource(AudioSource s, Span<float> master, int frames)
    {
        // One-shots are heard even when the main clip is not playing, but pausing the source holds
        // both.
        if (s.paused || (!s.playing && s.oneShots.Count == 0)) return;
        // A pitch of zero or less freezes the source: nothing is mixed and its positions stay
        // where they are.
        if (s.Pitch <= 0f) return;
        var group = s.OutputAudioMixerGroup;
        var bus = BusFor(group, master, frames, out int busChannels);
        // Muting only zeroes the gain, so playback moves on silently and resumes at the right
        // place when unmuted.
        float gain = s.Mute ? 0f : s.Volume;
        var clip = s.Clip;
        if (s.playing)
        {
            if (clip == null || clip.IsDestroyed)
            {
                s.playing = false;
                s.position = 0;
            }
            else if (!MixVoice(clip, ref s.position, s.Pitch * clip.Frequency / (double)SampleRate, gain, s.Loop, bus, busChannels, frames))
            {
                s.playing = false;
                s.position = 0;
            }
        }
        // Backwards, so that removing an ended one-shot leaves the indices still to be visited
        // unchanged. One-shots share the source's pitch and gain but never loop.
        for (int i = s.oneShots.Count - 1; i >= 0; i--)
        {
            var v = s.oneShots[i];
            bool alive = !v.Clip.IsDestroyed
                         && MixVoice(v.Clip, ref v.Position, s.Pitch * v.Clip.Frequency / (double)SampleRate, gain * v.Scale, false, bus, busChannels, frames);
            if (alive) s.oneShots[i] = v;
            else s.oneShots.RemoveAt(i);
        }
    }

    /// <summary>
    /// Adds one voice into a bus, resampling with 4-point Hermite interpolation (the 10 kHz microphone clips played
    /// at 44.1 kHz would buzz with linear interpolation's images); false once a non-looping voice has ended.
    /// Outside the clip a looping voice reads around the seam and a one-time voice reads silence.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool MixVoice(AudioClip clip, ref double pos, double step, float gain, bool loop, Span<float> bus, int busChannels, int frames)
    {
        var data = clip.Data;
        int len = clip.Samples;
        int ch = clip.Channels;
        double p = pos;
        // A silent voice skips interpolation and moves its position by the whole block at once, so
        // it still ends or wraps.
        if (gain == 0f)
        {
            p += step * frames;
            if (p >= len)
            {
                if (!loop) { pos = 0; return false; }
                p %= len;
            }
            pos = p;
            return true;
        }
        for (int f = 0; f < frames; f++)
        {
            if (p >= len)
            {
                if (!loop) { pos = 0; return false; }
                // One subtraction is enough unless the step exceeds the clip length; the modulo
                // covers that case. With 100 frames, 100.5 becomes 0.5.
                p -= len;
                if (p >= len) p %= len;
            }
            int i = (int)p;
            float t = (float)(p - i);
            int im1 = i - 1, i1 = i + 1, i2 = i + 2;
            // Only the neighbours can fall outside the clip, since i is already in range. Testing
            // the outer two also covers i1, and frames inside the clip skip the Edge calls.
            if (im1 < 0 || i2 >= len)
            {
                im1 = Edge(im1, len, loop);
                i1 = Edge(i1, len, loop);
                i2 = Edge(i2, len, loop);
            }
            int o = f * busChannels;
            if (ch == 1)
            {
                // A mono clip is interpolated once and the result is added to each bus channel.
                float v = Hermite(im1 >= 0 ? data[im1] : 0f, data[i], i1 >= 0 ? data[i1] : 0f, i2 >= 0 ? data[i2] : 0f, t) * gain;
                for (int c = 0; c < busChannels; c++) bus[o + c] += v;
            }
            else if (busChannels == 1)
            {
                // On a mono bus the clip's channels are averaged, so identical left and right keep
                // their level instead of doubling.
                float sum = 0;
                for (int c = 0; c < ch; c++) sum += Frame(data, ch, c, im1, i, i1, i2, t);
                bus[o] += sum / ch * gain;
            }
            else
            {
                // Channels pair up by index, so a clip with more channels than the bus loses the
                // extra ones here.
                for (int c = 0; c < busChannels; c++) bus[o + c] += Frame(data, ch, Math.Min(c, ch - 1), im1, i, i1, i2, t) * gain;
            }
            p += step;
        }
        // Reports the end in the block where it happens. A looping voice may leave with p past the
        // end; the next call wraps it.
        if (p >= len && !loop) { pos = 0; return false; }
        pos = p;
        return true;
    }

    /// <summary>A frame index outside the clip: around the seam when looping, else −1 (silence).</summary>
    private static int Edge(int index, int len, bool loop)
    {
        // With 100 frames, index 101 becomes 1 and −1 becomes 99 when looping; both give −1
        // otherwise. The final addition is needed because % keeps the sign in C#.
        if (index >= 0 && index < len) return index;
        if (!loop) return -1;
        index %= len;
        return index < 0 ? index + len : index;
    }

    private static float Frame(float[] data, int ch, int c, int im1, int i, int i1, int i2, float t) =>
        Hermite(im1 >= 0 ? data[im1 * ch + c] : 0f, data[i * ch + c], i1 >= 0 ? data[i1 * ch + c] : 0f, i2 >= 0 ? data[i2 * ch + c] : 0f, t);

    /// <summary>
    /// Cubic through x0 at t = 0 and x1 at t = 1, with the outer points shaping the slopes. It can
    /// overshoot: 0, 1, 1, 0 at t = 0.5 gives 1.125.
    /// </summary>
    private static float Hermite(float xm1, float x0, float x1, float x2, float t)
    {
        float c1 = 0.5f * (x1 - xm1);
        float c2 = xm1 - 2.5f * x0 + 2f * x1 - 0.5f * x2;
        float c3 = 0.5f * (x2 - xm1) + 1.5f * (x0 - x1);
        return ((c3 * t + c2) * t + c1) * t + x0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MixGroups(Span<float> master, int frames)
    {
        int ch = Channels;
        // Backwards because idle groups are removed during the loop.
        for (int gi = _liveGroups.Count - 1; gi >= 0; gi--)
        {
            var g = _liveGroups[gi];
            bool hasEffects = g.Effects.Count > 0;
            int busCh = hasEffects ? 1 : ch;
            if (!g.touched)
            {
                // No source this block: effects still ring out until the group has been quiet long enough.
                if (!hasEffects || g.silentFrames >= AudioMixerGroup.IdleSeconds * SampleRate)
                {
                    foreach (var e in g.Effects) e.Reset();
                    // A very high count, so a group that returns with nothing but silent input is
                    // dropped at its first block without a source. Any non-zero sample sets the
                    // count back to 0.
                    g.silentFrames = int.MaxValue / 2;
                    _liveGroups.RemoveAt(gi);
                    continue;
                }
                if (g.bus.Length < BlockFrames * ch) g.bus = new float[BlockFrames * ch];
                // Only groups with effects get here, so the bus is mono and frames samples cover
                // it. Without clearing, the effects would process their own previous output again.
                g.bus.AsSpan(0, frames).Clear();
            }
            var bus = g.bus.AsSpan(0, frames * busCh);
            if (hasEffects)
            {
                bool silent = true;
                for (int i = 0; i < bus.Length; i++) if (bus[i] != 0f) { silent = false; break; }
                // Measured before the effects run, so it counts silent input and not the length of
                // the tail.
                g.silentFrames = silent ? g.silentFrames + frames : 0;
                for (int e = 0; e < g.Effects.Count; e++) g.Effects[e].Process(bus);
            }
            float vol = g.Volume;
            // Also true for a group with effects when the output is mono; otherwise the mono bus
            // is copied to each output channel.
            if (busCh == ch)
                for (int i = 0; i < bus.Length; i++) master[i] += bus[i] * vol;
            else
                for (int f = 0; f < frames; f++)
                {
                    float v = bus[f] * vol;
                    for (int c = 0; c < ch; c++) master[f * ch + c] += v;
                }
            g.touched = false;
        }
    }

    internal void GetOutputData(float[] samples, int channel)
    {
        ArgumentNullException.ThrowIfNull(samples);
        // The cast to uint makes a negative channel a huge number, so one comparison rejects both
        // ends.
        if ((uint)channel >= (uint)Channels) throw new ArgumentOutOfRangeException(nameof(channel));
        int n = Math.Min(samples.Length, HistoryFrames);
        var h = _history[channel];
        int start = _historyPos - n;
        // Fills the array from its end, oldest to newest. An array of 20000 gets its last 16384
        // elements written and the first 3616 are left as they were. A negative start still wraps
        // correctly under the mask.
        for (int i = 0; i < n; i++) samples[samples.Length - n + i] = h[(start + i) & (HistoryFrames - 1)];
    }

    internal void GetSpectrumData(float[] samples, int channel, FFTWindow window)
    {
        ArgumentNullException.ThrowIfNull(samples);
        int n = samples.Length;
        if (n < 64 || n > 8192 || (n & (n - 1)) != 0)
            throw new ArgumentException("The spectrum length must be a power of two from 64 to 8192.", nameof(samples));
        if ((uint)channel >= (uint)Channels) throw new ArgumentOutOfRangeException(nameof(channel));
        // A real signal of 2n samples yields n distinct bins below half the sample rate. The
        // largest request, 8192, uses the whole history. Bin k lies at k × SampleRate / size, so
        // 1024 bins at 44100 Hz are about 21.5 Hz apart.
        int size = 2 * n;
        if (!_ffts.TryGetValue(size, out var f))
        {
            f = (new Fft(size), new float[size], new float[size]);
            _ffts[size] = f;
        }
        var h = _history[channel];
        int start = _historyPos - size;
        for (int i = 0; i < size; i++)
        {
            f.re[i] = h[(start + i) & (HistoryFrames - 1)] * Window(window, i, size);
            // Cleared on each call because the transform works in place and leaves its last result
            // here.
            f.im[i] = 0f;
        }
        f.fft.Direct(f.re, f.im);
        // Makes the level independent of the transform size: a full-scale sine centred on a bin
        // reads 0.5 with the rectangular window.
        float scale = 1f / size;
        for (int k = 0; k < n; k++) samples[k] = MathF.Sqrt(f.re[k] * f.re[k] + f.im[k] * f.im[k]) * scale;
    }

    private static float Window(FFTWindow w, int i, int n)
    {
        // Dividing by n − 1 makes the window symmetric, with x running from 0 to 2π inclusive.
        double x = 2 * Math.PI * i / (n - 1);
        // Any value not named, undefined ones included, takes the four-term cosine sum, which
        // falls to about 0.00006 at both ends.
        return w switch
        {
            FFTWindow.Rectangular => 1f,
            FFTWindow.Triangle => (float)(1 - Math.Abs((i - (n - 1) / 2.0) / ((n - 1) / 2.0))),
            FFTWindow.Hamming => (float)(0.54 - 0.46 * Math.Cos(x)),
            FFTWindow.Hanning => (float)(0.5 - 0.5 * Math.Cos(x)),
            FFTWindow.Blackman => (float)(0.42 - 0.5 * Math.Cos(x) + 0.08 * Math.Cos(2 * x)),
            _ => (float)(0.35875 - 0.48829 * Math.Cos(x) + 0.14128 * Math.Cos(2 * x) - 0.01168 * Math.Cos(3 * x)),
        };
    }

    protected internal override void Shutdown()
    {
        foreach (var s in _sinks)
        {
            // A sink that fails to close is logged, so the remaining sinks, the microphone and the
            // device are still disposed.
            try { s.Dispose(); }
            catch (IOException e) { Engine.Log.Warning($"Audio output could not be closed: {e.Message}"); }
        }
        _sinks.Clear();
        Microphone.Dispose();
        Device.Dispose();
    }
}
