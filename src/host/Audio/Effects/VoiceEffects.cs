using System.Runtime.CompilerServices;
namespace Host.Audio.Effects;

/// <summary>
/// The ten voice presets of the voice-effect panel, in panel order. Each effect is deterministic (no noise), ends
/// with a DC blocker, keeps its tail under −60 dB a second after the input stops, and runs at any rate from 4 kHz.
/// </summary>
public static class VoiceEffects
{
    public static IReadOnlyList<string> Names { get; } =
        ["Common", "Robot", "Zombie", "Child", "Deep", "Giant", "Echo", "Ghost", "Cave", "Chipmunk"];

    /// <summary>Semitones of the pitch presets (formants move with the pitch, like a tape sped up or slowed down).</summary>
    public const double ChildSemitones = 5, ChipmunkSemitones = 10, DeepSemitones = -5, GiantSemitones = -10, ZombieSemitones = -4;
    /// <summary>Delay between the repeats of "Echo".</summary>
    public const double EchoDelaySeconds = 0.2;

    /// <summary>Index of a preset name in <see cref="Names"/>; 0 ("Common") for any other name.</summary>
    public static int IndexOf(string? name)
    {
        for (int i = 0; i < Names.Count; i++)
            if (string.Equals(Names[i], name, StringComparison.Ordinal)) return i;
        return 0;
    }

    /// <summary>A new instance of the named effect. Unknown names throw (callers map them to "Common" themselves).</summary>
    public static VoiceEffect Create(string name, int sampleRate) => name switch
    {
        "Common" => new PassThroughEffect(sampleRate),
        "Robot" => new RobotEffect(sampleRate),
        "Zombie" => new ZombieEffect(sampleRate),
        "Child" => new PitchEffect("Child", sampleRate, ChildSemitones, lowCutHz: 120, shelfHz: 3000, shelfDb: 2),
        "Deep" => new PitchEffect("Deep", sampleRate, DeepSemitones, lowCutHz: 40, shelfHz: 250, shelfDb: 3),
        "Giant" => new GiantEffect(sampleRate),
        "Echo" => new EchoEffect(sampleRate),
        "Ghost" => new GhostEffect(sampleRate),
        "Cave" => new CaveEffect(sampleRate),
        "Chipmunk" => new PitchEffect("Chipmunk", sampleRate, ChipmunkSemitones, lowCutHz: 150, shelfHz: 0, shelfDb: 0),
        _ => throw new ArgumentException($"No voice effect named '{name}'.", nameof(name)),
    };

    /// <summary>A mixer with one group per preset, named and ordered as <see cref="Names"/>.</summary>
    public static AudioMixer CreateMixer(int sampleRate, string mixerName = "VoiceMixer")
    {
        var mixer = new AudioMixer(mixerName);
        foreach (var n in Names)
        {
            var g = mixer.AddGroup(n);
            if (n != "Common") g.Effects.Add(Create(n, sampleRate));
        }
        return mixer;
    }

    /// <summary>
    /// Runs a whole recording through a fresh state of <paramref name="effect"/> and returns output of the same length,
    /// aligned with the input (the effect's latency is taken off the front).
    /// </summary>
    public static float[] Render(VoiceEffect effect, ReadOnlySpan<float> input)
    {
        ArgumentNullException.ThrowIfNull(effect);
        effect.Reset();
        int lat = effect.LatencySamples;
        var buffer = new float[input.Length + lat];
        input.CopyTo(buffer);
        effect.Process(buffer);
        var output = buffer.AsSpan(lat, input.Length).ToArray();
        effect.Reset();
        return output;
    }
}

/// <summary>"Common": the pet's own voice, untouched.</summary>
public sealed class PassThroughEffect(int sampleRate) : VoiceEffect("Common", sampleRate)
{
    public override void Process(Span<float> block) { }
    public override void Reset() { }
}

/// <summary>
/// Pitch shift with light tone shaping: a low cut (the shifted voice should not rumble) and an optional shelf
/// ("Child" brighter, "Deep" fuller).
/// </summary>
public sealed class PitchEffect : VoiceEffect
{
    private readonly PitchShifter _shifter;
    private Biquad _lowCut, _shelf;
    private readonly bool _hasShelf;
    private DcBlocker _dc;

    public PitchEffect(string name, int sampleRate, double semitones, double lowCutHz, double shelfHz, double shelfDb) : base(name, sampleRate)
    {
        _shifter = new PitchShifter(sampleRate, semitones);
        _lowCut = Biquad.HighPass(sampleRate, lowCutHz);
        _hasShelf = shelfHz > 0 && shelfDb != 0;
        if (_hasShelf)
            _shelf = shelfDb > 0 && shelfHz >= 1000 ? Biquad.HighShelf(sampleRate, shelfHz, shelfDb) : Biquad.LowShelf(sampleRate, shelfHz, shelfDb);
        _dc = new DcBlocker(sampleRate);
        Semitones = semitones;
    }

    public double Semitones { get; }
    public double Ratio => _shifter.Ratio;
    public override int LatencySamples => _shifter.LatencySamples;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Process(Span<float> block)
    {
        _shifter.Process(block);
        if (_hasShelf) _lowCut.Process(block, ref _shelf, 0.85f, ref _dc);
        else _lowCut.Process(block, 1f, ref _dc);
    }

    public override void Reset()
    {
        _shifter.Reset();
        _lowCut.Reset();
        _shelf.Reset();
        _dc.Reset();
    }
}

/// <summary>
/// "Robot": ring modulation by a low sine (the voice's partials split into metallic sidebands) followed by a short
/// resonant comb that adds a steady buzzing pitch.
/// </summary>
public sealed class RobotEffect : VoiceEffect
{
    private const double CarrierHz = 60, CombMs = 8;
    private const float Feedback = 0.75f; // strong enough to impose its own monotone buzz
    private QuadratureOscillator _carrier;
    private readonly float[] _comb;
    private int _combPos;
    private Biquad _lowCut;
    private DcBlocker _dc;

    public RobotEffect(int sampleRate) : base("Robot", sampleRate)
    {
        _carrier = new QuadratureOscillator(sampleRate, CarrierHz);
        _comb = new float[Math.Max(2, Dsp.Samples(sampleRate, CombMs))];
        _lowCut = Biquad.HighPass(sampleRate, 100);
        _dc = new DcBlocker(sampleRate);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Process(Span<float> block)
    {
        var comb = _comb;
        for (int i = 0; i < block.Length; i++)
        {
            float x = block[i] * _carrier.Sin * 1.4f;
            _carrier.Step();
            float d = comb[_combPos];
            float y = x + Feedback * d;
            comb[_combPos] = Dsp.Flush(y);
            if (++_combPos == comb.Length) _combPos = 0;
            block[i] = y * (1 - Feedback) * 1.6f;
        }
        _lowCut.Process(block, 1f, ref _dc);
    }

    public override void Reset()
    {
        _carrier.Reset();
        Array.Clear(_comb);
        _combPos = 0;
        _lowCut.Reset();
        _dc.Reset();
    }
}

/// <summary>"Zombie": pitched down, driven into a soft clip for a growl, darkened, with a slow wobble.</summary>
public sealed class ZombieEffect : VoiceEffect
{
    private readonly PitchShifter _shifter;
    private Biquad _lp1, _lp2;
    private QuadratureOscillator _wobble;
    private DcBlocker _dc;

    public ZombieEffect(int sampleRate) : base("Zombie", sampleRate)
    {
        _shifter = new PitchShifter(sampleRate, VoiceEffects.ZombieSemitones);
        _lp1 = Biquad.LowPass(sampleRate, 2200, Biquad.ButterworthQ1);
        _lp2 = Biquad.LowPass(sampleRate, 2200, Biquad.ButterworthQ2);
        _wobble = new QuadratureOscillator(sampleRate, 4.5);
        _dc = new DcBlocker(sampleRate);
    }

    public override int LatencySamples => _shifter.LatencySamples;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Process(Span<float> block)
    {
        _shifter.Process(block);
        for (int i = 0; i < block.Length; i++)
        {
            block[i] = Dsp.SoftClip(block[i] * 4f) * 0.45f * (0.8f + 0.2f * _wobble.Sin);
            _wobble.Step();
        }
        _lp1.Process(block, ref _lp2, 1f, ref _dc);
    }

    public override void Reset()
    {
        _shifter.Reset();
        _lp1.Reset();
        _lp2.Reset();
        _wobble.Reset();
        _dc.Reset();
    }
}

/// <summary>"Giant": far down in pitch, with a boomy low end and a short hall around it.</summary>
public sealed class GiantEffect : VoiceEffect
{
    private readonly PitchShifter _shifter;
    private readonly FdnReverb _hall;
    private Biquad _shelf;
    private DcBlocker _dc;

    public GiantEffect(int sampleRate) : base("Giant", sampleRate)
    {
        _shifter = new PitchShifter(sampleRate, VoiceEffects.GiantSemitones);
        _hall = new FdnReverb(sampleRate, rt60Seconds: 0.45, size: 1.3, dampingHz: 2500, preDelayMs: 15);
        _shelf = Biquad.LowShelf(sampleRate, 200, 4);
        _dc = new DcBlocker(sampleRate);
    }

    public override int LatencySamples => _shifter.LatencySamples;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Process(Span<float> block)
    {
        _shifter.Process(block);
        _shelf.Process(block);
        _hall.MixInPlace(block, 0.7f, 0.35f, ref _dc);
    }

    public override void Reset()
    {
        _shifter.Reset();
        _hall.Reset();
        _shelf.Reset();
        _dc.Reset();
    }
}

/// <summary>
/// "Echo": the voice repeated four times, <see cref="VoiceEffects.EchoDelaySeconds"/> apart, each repeat half as
/// loud and a little darker than the direct sound. A finite tap line rather than a feedback loop, so the tail ends
/// exactly after the last repeat.
/// </summary>
public sealed class EchoEffect : VoiceEffect
{
    private const int Repeats = 4;
    private readonly float[] _line;
    private readonly int _delay;
    private int _pos;
    private readonly float[] _lpState = new float[Repeats];
    private readonly float _lp;
    private DcBlocker _dc;

    public EchoEffect(int sampleRate) : base("Echo", sampleRate)
    {
        _delay = Dsp.Samples(sampleRate, VoiceEffects.EchoDelaySeconds * 1000);
        _line = new float[_delay * (Repeats + 1)]; // one delay of room for the chunk being written
        _lp = (float)(1 - Math.Exp(-2 * Math.PI * 3500 / sampleRate));
        _dc = new DcBlocker(sampleRate);
    }

    public int DelaySamples => _delay;

    private int Back(int from, int repeats)
    {
        int p = from - repeats * _delay;
        return p < 0 ? p + _line.Length : p;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Process(Span<float> block)
    {
        // Write the block into the ring first, then add each repeat with a straight loop over its (at most two)
        // contiguous stretches of the ring: much faster than visiting every tap per sample.
        var line = _line;
        int n = line.Length;
        for (int done = 0; done < block.Length;)
        {
            // chunks no longer than one delay keep every tap's source written before it is read
            int len = Math.Min(block.Length - done, _delay);
            var chunk = block.Slice(done, len);
            int start = _pos;
            for (int i = 0, p = start; i < len; i++)
            {
                line[p] = chunk[i];
                if (++p == n) p = 0;
            }
            // The four repeats' smoothers are independent, so one pass runs them side by side.
            int p1 = Back(start, 1), p2 = Back(start, 2), p3 = Back(start, 3), p4 = Back(start, 4);
            float l1 = _lpState[0], l2 = _lpState[1], l3 = _lpState[2], l4 = _lpState[3], a = _lp;
            for (int i = 0; i < len; i++)
            {
                l1 += a * (line[p1] - l1);
                l2 += a * (line[p2] - l2);
                l3 += a * (line[p3] - l3);
                l4 += a * (line[p4] - l4);
                chunk[i] = 0.7f * chunk[i] + 0.35f * l1 + 0.175f * l2 + 0.0875f * l3 + 0.04375f * l4;
                if (++p1 == n) p1 = 0;
                if (++p2 == n) p2 = 0;
                if (++p3 == n) p3 = 0;
                if (++p4 == n) p4 = 0;
            }
            _lpState[0] = Dsp.Flush(l1);
            _lpState[1] = Dsp.Flush(l2);
            _lpState[2] = Dsp.Flush(l3);
            _lpState[3] = Dsp.Flush(l4);
            _pos = (start + len) % n;
            done += len;
        }
        _dc.Process(block);
    }

    public override void Reset()
    {
        Array.Clear(_line);
        Array.Clear(_lpState);
        _pos = 0;
        _dc.Reset();
    }
}

/// <summary>"Ghost": thin and airy, doubled by a slow wide chorus and drowned in a bright, breathy reverb.</summary>
public sealed class GhostEffect : VoiceEffect
{
    private readonly PitchShifter _shifter;
    private readonly Chorus _chorus;
    private readonly FdnReverb _reverb;
    private Biquad _lowCut;
    private DcBlocker _dc;

    public GhostEffect(int sampleRate) : base("Ghost", sampleRate)
    {
        _shifter = new PitchShifter(sampleRate, 2);
        _chorus = new Chorus(sampleRate, 18, 27, 6, 0.35, 0.23, dry: 0.5f, wet: 0.45f);
        _reverb = new FdnReverb(sampleRate, rt60Seconds: 0.6, size: 1.1, dampingHz: 6000, preDelayMs: 30);
        _lowCut = Biquad.HighPass(sampleRate, 300);
        _dc = new DcBlocker(sampleRate);
    }

    public override int LatencySamples => _shifter.LatencySamples;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Process(Span<float> block)
    {
        _lowCut.Process(block);
        _shifter.Process(block);
        _chorus.Process(block);
        _reverb.MixInPlace(block, 0.45f, 0.7f, ref _dc);
    }

    public override void Reset()
    {
        _shifter.Reset();
        _chorus.Reset();
        _reverb.Reset();
        _lowCut.Reset();
        _dc.Reset();
    }
}

/// <summary>"Cave": a big, dark, stony space — a slap-back from the near wall and a long damped reverb.</summary>
public sealed class CaveEffect : VoiceEffect
{
    private readonly FdnReverb _reverb;
    private readonly float[] _slap;
    private int _slapPos;
    private DcBlocker _dc;

    public CaveEffect(int sampleRate) : base("Cave", sampleRate)
    {
        _reverb = new FdnReverb(sampleRate, rt60Seconds: 0.7, size: 1.7, dampingHz: 2800, preDelayMs: 25);
        _slap = new float[Math.Max(1, Dsp.Samples(sampleRate, 85))];
        _dc = new DcBlocker(sampleRate);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Process(Span<float> block)
    {
        var slap = _slap;
        int pos = _slapPos;
        Span<float> early = stackalloc float[Chunk];
        Span<float> wet = stackalloc float[Chunk];
        // the DC blocker runs in the mixing loop, its state in locals across the chunks
        float px = _dc.x1, py = _dc.y1, r = _dc.r;
        for (int o = 0; o < block.Length; o += Chunk)
        {
            var c = block.Slice(o, Math.Min(Chunk, block.Length - o));
            for (int i = 0; i < c.Length; i++)
            {
                float e = slap[pos];
                slap[pos] = c[i];
                if (++pos == slap.Length) pos = 0;
                early[i] = e;
                wet[i] = c[i] + 0.5f * e;
            }
            _reverb.Process(wet[..c.Length], wet);
            for (int i = 0; i < c.Length; i++)
            {
                float x = 0.6f * c[i] + 0.3f * early[i] + 0.6f * wet[i];
                py = x - px + r * py;
                px = x;
                c[i] = py;
            }
        }
        _slapPos = pos;
        _dc.x1 = px;
        _dc.y1 = Dsp.Flush(py);
    }

    public override void Reset()
    {
        _reverb.Reset();
        Array.Clear(_slap);
        _slapPos = 0;
        _dc.Reset();
    }
}
