/*
 * Keeps the engine's clocks. A frame opens with BeginFrame, which turns the real seconds passed to
 * it into the scaled, unscaled and smoothed readings, and closes with EndFrame, which counts it.
 * BeginFixedStep and EndFixedStep bracket a fixed step, during which DeltaTime reads as the fixed
 * step's length. The static class forwards to the current engine's instance.
 */
namespace Host;

/// <summary>Frame time, scaled and unscaled. Frame time is capped at <see cref="MaximumDeltaTime"/>.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;
    private bool _inFixed;
    private float _savedDelta;

    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public float TimeScale
    {
        get => _timeScale;
        // Negative and NaN scales become 0, which stops scaled time. A new scale shows in
        // DeltaTime only from the next BeginFrame.
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0f : value;
    }
    /// <summary>Scaled seconds since start-up (frame start).</summary>
    public float TimeSinceStart { get; private set; }
    public double TimeSinceStartDouble { get; private set; }
    public float UnscaledTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float SmoothDeltaTime { get; private set; } = 1f / 60f;
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float FixedTime { get; private set; }
    public int FrameCount { get; private set; }
    /// <summary>Real seconds since start-up, uncapped.</summary>
    public double RealtimeSinceStartup { get; private set; }
    public bool InFixedStep => _inFixed;
    /// <summary>Frames begun so far; a wait set during or between frames compares against it.</summary>
    internal int FramesBegun { get; private set; }

    internal void BeginFrame(float unscaled)
    {
        // Raised at the start of a frame while FrameCount is raised at its end, so inside a frame
        // this one is ahead by one.
        FramesBegun++;
        if (unscaled < 0 || float.IsNaN(unscaled)) unscaled = 0;
        RealtimeSinceStartup += unscaled;
        // With the default cap, a 2 s stall moves the game clocks by about 0.333 s but
        // RealtimeSinceStartup by 2.
        float capped = MathF.Min(unscaled, MaximumDeltaTime);
        UnscaledDeltaTime = capped;
        UnscaledTime += capped;
        DeltaTime = capped * _timeScale;
        // Summed in double because small deltas would be rounded away against a large float total.
        TimeSinceStartDouble += DeltaTime;
        TimeSinceStart = (float)TimeSinceStartDouble;
        // Moves a fifth of the way to the new delta: from 0.0167, a 0.0333 frame gives 0.02.
        SmoothDeltaTime = SmoothDeltaTime + (DeltaTime - SmoothDeltaTime) * 0.2f;
    }

    internal void BeginFixedStep()
    {
        _inFixed = true;
        // There is one slot, so steps must not nest: a second begin would save the fixed delta
        // over the frame's own.
        _savedDelta = DeltaTime;
        DeltaTime = FixedDeltaTime;
        FixedTime += FixedDeltaTime;
    }

    internal void EndFixedStep()
    {
        _inFixed = false;
        DeltaTime = _savedDelta;
    }

    internal void EndFrame() => FrameCount++;
}

/// <summary>Time of the current engine.</summary>
public static class Time
{
    private static TimeState S => Engine.Current.Time;
    /// <summary>Scaled seconds since start-up at the start of this frame.</summary>
    public static float SinceStart => S.TimeSinceStart;
    public static float Delta => S.DeltaTime;
    public static float UnscaledDelta => S.UnscaledDeltaTime;
    public static float Unscaled => S.UnscaledTime;
    public static float FixedDelta { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static float FixedTime => S.FixedTime;
    public static float SmoothDelta => S.SmoothDeltaTime;
    public static float Scale { get => S.TimeScale; set => S.TimeScale = value; }
    public static int FrameCount => S.FrameCount;
    public static float Realtime => (float)S.RealtimeSinceStartup;
}
