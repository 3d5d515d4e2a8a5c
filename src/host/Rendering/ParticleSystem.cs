/*
 * Runs particles in a pool whose first _alive entries are the live ones. Simulate drives
 * everything: it advances the clock, has EmitOver turn the elapsed stretch into particle counts,
 * then ages, moves and compacts the pool. Emit fills free slots through Spawn, which picks the
 * start values from the current settings. Play resets the clock, the emission remainder and the
 * burst counters, while Stop only ends emission unless told to clear, so a system can be playing
 * without emitting until its last particle dies.
 */
using System.Numerics;

namespace Host.Rendering;

/// <summary>A value fixed or picked at random between two bounds for each particle.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    /// <summary>
    /// Lets a plain number be assigned where a range is expected, giving equal bounds.
    /// </summary>
    public static implicit operator MinMax(float v) => new(v, v);
    /// <summary>
    /// Equal bounds return without drawing a random number. Otherwise, bounds 2 and 4 with a draw
    /// of 0.25 give 2.5.
    /// </summary>
    public float Pick(Random r) => Min == Max ? Min : Min + (Max - Min) * (float)r.NextDouble();
}

public enum ParticleShape { Sphere, Hemisphere, Cone, Box }
public enum SimulationSpace { Local, World }

/// <summary>A timed burst of <see cref="Count"/> particles, repeated <see cref="Cycles"/> times every <see cref="Interval"/> seconds.</summary>
public readonly record struct Burst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);

public struct Particle
{
    /// <summary>Simulation-space position (world or the emitter's local space).</summary>
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartSize;
    public Color StartColor;
    public float Lifetime;
    public float Age;
    public float Rotation;
    /// <summary>
    /// Fraction of life used, such as 0.25 at age 1 of 4; a lifetime of zero or less counts as
    /// fully used, which avoids dividing by it.
    /// </summary>
    public readonly float Age01 => Lifetime <= 0 ? 1f : Age / Lifetime;
}

/// <summary>
/// Emits and simulates camera-facing particles: rate over time and bursts within a looping or one-shot duration,
/// start lifetime, speed, size and colour, size and colour over life, gravity, sphere/cone/box shapes, local or world
/// simulation, a particle cap. Simulation runs in the engine's visibility phase (headless too) without allocating.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>
    /// The array's length is the particle cap.
    /// </summary>
    private Particle[] _particles = new Particle[1000];
    /// <summary>
    /// Entries from 0 up to this count are live; anything beyond is leftover data.
    /// </summary>
    private int _alive;
    /// <summary>
    /// Negative while the start delay runs.
    /// </summary>
    private float _time;
    /// <summary>
    /// Fraction of a particle still owed by the emission rate, carried to the next step.
    /// </summary>
    private float _emitAccumulator;
    private bool _playing;
    private bool _emitting;
    /// <summary>
    /// Stays set after the first Play, so enabling the component again doesn't restart the system.
    /// </summary>
    private bool _startedOnce;
    private Random? _random;
    /// <summary>
    /// How many times each burst has fired in the current cycle, by index in Bursts.
    /// </summary>
    private int[] _burstFired = [];

    // ---- main ----
    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public float StartDelay { get; set; }
    public MinMax StartLifetime { get; set; } = 5f;
    public MinMax StartSpeed { get; set; } = 5f;
    public MinMax StartSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>A second colour: each particle picks a random blend between the two.</summary>
    public Color? StartColorAlt { get; set; }
    public float GravityModifier { get; set; }
    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;
    public bool UseUnscaledTime { get; set; }
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            if (value == _particles.Length) return;
            // Resizing keeps the front of the pool, so lowering the cap drops the live particles
            // beyond it and _alive must shrink to match.
            Array.Resize(ref _particles, value);
            _alive = Math.Min(_alive, value);
        }
    }

    // ---- emission ----
    public float RateOverTime { get; set; } = 10f;
    public Burst[] Bursts { get; set; } = [];

    // ---- shape ----
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 1f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    // ---- over lifetime ----
    public bool SizeOverLifetime { get; set; }
    public float SizeStart { get; set; } = 1f;
    public float SizeEnd { get; set; }
    public bool ColorOverLifetime { get; set; }
    public Color ColorStart { get; set; } = Color.White;
    public Color ColorEnd { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Seed for the particles' random values; 0 picks one from the engine's random source.</summary>
    public int RandomSeed { get; set; }

    public bool IsPlaying => _playing;
    public bool IsEmitting => _playing && _emitting;
    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => _playing || _alive > 0;
    public int ParticleCount => _alive;
    /// <summary>Seconds since the current cycle started.</summary>
    public float Time => _time;
    /// <summary>
    /// A view straight into the pool, so later Simulate or Emit calls can change what it shows.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    public void Play()
    {
        // Does nothing while already emitting, so repeated calls don't restart the cycle.
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _startedOnce = true;
        // The delay is a negative start time: with a delay of 2, emission begins once 2 seconds
        // have been simulated.
        _time = -StartDelay;
        _emitAccumulator = 0;
        ResetBursts();
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        // Without clear, _playing stays set and Simulate turns it off when the last particle dies.
        if (clear) { _alive = 0; _playing = false; }
    }

    public void Pause() => _playing = false;
    public void Clear() => _alive = 0;

    /// <summary>Emits <paramref name="count"/> particles at once (also while stopped).</summary>
    public void Emit(int count)
    {
        // Stops at the cap, so particles that don't fit are dropped rather than queued.
        for (int i = 0; i < count && _alive < _particles.Length; i++) Spawn();
    }

    internal override void SystemEnable()
    {
        base.SystemEnable();
        if (PlayOnAwake && !_startedOnce) Play();
    }

    /// <summary>
    /// Created on first use, so RandomSeed is read once and a later change doesn't affect a
    /// generator that already exists.
    /// </summary>
    private Random Rnd => _random ??= new Random(RandomSeed != 0 ? RandomSeed : Engine.Current.Random.Range(1, int.MaxValue));

    private void ResetBursts()
    {
        // A changed number of bursts needs a new array; otherwise the old one is zeroed, which
        // avoids allocating each cycle.
        if (_burstFired.Length != Bursts.Length) _burstFired = new int[Bursts.Length];
        else Array.Clear(_burstFired);
    }

    /// <summary>Advances emission and every live particle by <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (_playing && _emitting)
        {
            float before = _time;
            _time += dt;
            if (_time >= 0f)
            {
                // A step that crosses the end of the delay emits only for the part after it: from
                // -0.1 with a step of 0.3, it covers 0 to 0.2.
                float from = MathF.Max(0f, before);
                float to = _time;
                EmitOver(from, MathF.Min(to, Duration));
                if (_time >= Duration)
                {
                    if (Loop)
                    {
                        // Carries the overshoot into the next cycle: with a duration of 5, a step
                        // from 4.9 to 5.2 emits up to 5, wraps to 0.2, then emits 0 to 0.2. The
                        // burst counters must be cleared in between, or the new cycle's bursts
                        // would not fire.
                        _time -= Duration;
                        ResetBursts();
                        EmitOver(0f, _time);
                    }
                    else _emitting = false;
                }
            }
        }
        // The velocity change for this whole step, already multiplied by dt.
        var gravity = new Vector3(0, -9.81f * GravityModifier * dt, 0);
        if (SimulationSpace == SimulationSpace.Local && GravityModifier != 0f)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        // Write position for compacting in place. Expired particles don't advance it, so with A,
        // B, C and B expired, C moves to slot 1 and two remain, in order.
        int w = 0;
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            if (w != i) _particles[w] = p;
            w++;
        }
        _alive = w;
        // Ends a finished one-shot or stopped system once nothing is left alive.
        if (!_emitting && _alive == 0) _playing = false;
    }

    private void EmitOver(float from, float to)
    {
        if (to <= from && RateOverTime <= 0f) return;
        // Keeps the rate exact over short steps: at 10 per second and steps of 0.016, each adds
        // 0.16, so the seventh reaches 1.12, emits one particle and keeps 0.12.
        _emitAccumulator += MathF.Max(0f, to - from) * RateOverTime;
        int n = (int)_emitAccumulator;
        _emitAccumulator -= n;
        Emit(n);
        // Bursts can be replaced while playing, so the counters are matched to its length before
        // they are indexed.
        if (_burstFired.Length != Bursts.Length) ResetBursts();
        for (int b = 0; b < Bursts.Length; b++)
        {
            var burst = Bursts[b];
            // A cycle count of zero or less still fires once. Looping lets one long step fire
            // several repeats that came due.
            while (_burstFired[b] < Math.Max(1, burst.Cycles))
            {
                // Time 1, interval 0.5 and three cycles fire at 1, 1.5 and 2.
                float at = burst.Time + _burstFired[b] * burst.Interval;
                // A repeat due exactly at the end of the step fires now; one due at or after
                // Duration doesn't fire in this cycle.
                if (at > to || at >= Duration) break;
                _burstFired[b]++;
                Emit(burst.Count);
            }
        }
    }

    /// <summary>
    /// Needs a free slot in the pool, which Emit checks before each call.
    /// </summary>
    private void Spawn()
    {
        var r = Rnd;
        Vector3 pos, dir;
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                dir = RandomUnit(r);
                // Mirrors the lower half upwards, so directions stay evenly spread over the +Z
                // half.
                if (Shape == ParticleShape.Hemisphere && dir.Z < 0) dir.Z = -dir.Z;
                // The cube root spreads points evenly through the volume, where a plain draw would
                // crowd the centre: a draw of 0.125 lands at half the radius.
                pos = dir * ShapeRadius * MathF.Cbrt((float)r.NextDouble());
                break;
            }
            case ParticleShape.Box:
                pos = new Vector3(((float)r.NextDouble() - 0.5f) * ShapeBoxSize.X, ((float)r.NextDouble() - 0.5f) * ShapeBoxSize.Y, ((float)r.NextDouble() - 0.5f) * ShapeBoxSize.Z);
                dir = Vec.Forward;
                break;
            default:
            {
                // cone along +Z: a point on the base disc, direction spread by the angle at that radius
                float a = (float)r.NextDouble() * MathF.Tau;
                // The square root does the same for a disc's area: a draw of 0.25 lands at half
                // the radius.
                float rr = MathF.Sqrt((float)r.NextDouble());
                var onDisc = new Vector3(MathF.Cos(a) * rr, MathF.Sin(a) * rr, 0);
                pos = onDisc * ShapeRadius;
                // Capped at 89 degrees because the tangent grows without bound towards 90.
                float spread = MathF.Tan(Maths.Clamp(ShapeAngle, 0f, 89f) * Maths.Deg2Rad);
                // The tilt grows from the centre outwards: at 25 degrees, the rim leans the full
                // 25, halfway out about 13, and the centre points straight ahead.
                dir = Vector3.Normalize(new Vector3(onDisc.X * spread, onDisc.Y * spread, 1f));
                break;
            }
        }
        Vector3 vel = dir * StartSpeed.Pick(r);
        if (SimulationSpace == SimulationSpace.World)
        {
            // Converted once at birth, so world-space particles stay behind when the emitter
            // moves; local ones remain in its frame and follow it.
            pos = Transform.TransformPoint(pos);
            vel = Transform.TransformDirection(vel);
        }
        var colour = StartColor;
        if (StartColorAlt is { } alt) colour = Color.Lerp(StartColor, alt, (float)r.NextDouble());
        // The new particle takes the first free slot. Its lifetime is held to at least 0.001
        // seconds, so it is positive even if the setting is zero or negative.
        _particles[_alive++] = new Particle
        {
            Position = pos,
            Velocity = vel,
            StartSize = StartSize.Pick(r),
            StartColor = colour,
            Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(r)),
            Age = 0f,
            Rotation = (float)r.NextDouble() * 360f,
        };
    }

    private static Vector3 RandomUnit(Random r)
    {
        // An even height plus an even angle gives directions spread evenly over the sphere.
        float z = (float)r.NextDouble() * 2f - 1f;
        float a = (float)r.NextDouble() * MathF.Tau;
        // Radius of the circle at that height, which keeps the length at 1: a height of 0.6 gives
        // 0.8.
        float s = MathF.Sqrt(1f - z * z);
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    /// <summary>Current size of a particle (start size × size over life).</summary>
    public float SizeOf(in Particle p) => SizeOverLifetime ? p.StartSize * Maths.LerpUnclamped(SizeStart, SizeEnd, p.Age01) : p.StartSize;
    /// <summary>Current colour of a particle (start colour × colour over life).</summary>
    public Color ColorOf(in Particle p) => ColorOverLifetime ? p.StartColor * Color.Lerp(ColorStart, ColorEnd, p.Age01) : p.StartColor;
    /// <summary>World position of a particle.</summary>
    public Vector3 WorldPositionOf(in Particle p) => SimulationSpace == SimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    public override Bounds Bounds
    {
        get
        {
            if (_alive == 0) return new Bounds(Transform.Position, new Vector3(ShapeRadius * 2f));
            // Starts from a real particle, so the box doesn't stretch to include the world origin.
            var b = new Bounds(WorldPositionOf(_particles[0]), Vector3.Zero);
            float maxSize = 0f;
            for (int i = 0; i < _alive; i++)
            {
                b.Encapsulate(WorldPositionOf(_particles[i]));
                maxSize = MathF.Max(maxSize, _particles[i].StartSize);
            }
            // The box so far holds only particle centres, so it is grown by the largest start size
            // among them.
            b.Expand(maxSize);
            return b;
        }
    }

    internal override void AfterClone(Component original)
    {
        base.AfterClone(original);
        // The clone gets an empty pool of the same capacity, since sharing the array would have
        // both systems overwrite each other's particles. With _startedOnce cleared, PlayOnAwake
        // can start the clone when it is enabled, and it builds its own random generator.
        _particles = new Particle[_particles.Length];
        _alive = 0;
        _playing = _emitting = _startedOnce = false;
        _random = null;
        _burstFired = [];
    }
}
