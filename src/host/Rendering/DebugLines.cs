using System.Numerics;

namespace Host.Rendering;

/// <summary>
/// Lines drawn for a while to show what the code sees (rays, paths, contact normals). They are always recorded, so
/// tests can read them; the desktop renderer draws them only with <c>--debug-draw</c> (the "debugDraw" setting).
/// A line's life runs on real time, so it also fades away while the game is paused.
/// </summary>
public sealed class DebugLines : EngineSubsystem
{
    /// <summary>At most this many lines are kept; the oldest give way.</summary>
    public const int Capacity = 2048;

    /// <param name="Kept">Whether it has lived through a frame: every line is drawn at least once, however short its life.</param>
    public readonly record struct Line(Vector3 Start, Vector3 End, Color Color, double Until, bool Kept = false);

    private readonly List<Line> _lines = new(64);

    /// <summary>Whether the renderer draws the lines.</summary>
    public bool Visible { get; set; }

    public IReadOnlyList<Line> Lines => _lines;

    protected internal override void Attached()
        => Visible = Engine.Options.Settings.TryGetValue("debugDraw", out var v) && v == "true";

    /// <summary>A line for <paramref name="seconds"/> of real time (0: until the end of the next frame).</summary>
    public void Add(Vector3 start, Vector3 end, Color color, float seconds)
    {
        if (_lines.Count >= Capacity) _lines.RemoveAt(0);
        double now = Engine.Time.RealtimeSinceStartup;
        _lines.Add(new Line(start, end, color, now + Math.Max(0f, seconds)));
    }

    protected internal override void PreUpdate()
    {
        double now = Engine.Time.RealtimeSinceStartup;
        int kept = 0;
        for (int i = 0; i < _lines.Count; i++)
            if (_lines[i].Until >= now || !_lines[i].Kept) _lines[kept++] = _lines[i] with { Kept = true };
        _lines.RemoveRange(kept, _lines.Count - kept);
    }

    protected internal override void SceneUnloaded() => _lines.Clear();
}

/// <summary>Debug drawing on the current engine.</summary>
public static class DebugDraw
{
    public static void Line(Vector3 start, Vector3 end, Color color, float seconds = 0f)
        => Engine.Current.Subsystem<DebugLines>().Add(start, end, color, seconds);

    /// <summary>A line from <paramref name="origin"/> along <paramref name="direction"/> (its length included).</summary>
    public static void Ray(Vector3 origin, Vector3 direction, Color color, float seconds = 0f)
        => Line(origin, origin + direction, color, seconds);
}
