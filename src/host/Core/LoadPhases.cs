using System.Diagnostics;

namespace Host;

/// <summary>
/// Where a scene switch and the frames after it spend their time, for the load bench: the switch's own steps, the
/// parts a builder marks with <see cref="Measure"/>, and every hook and subsystem phase by component type. Off by
/// default; when off, a measure costs one branch.
/// </summary>
public sealed class LoadPhases
{
    private readonly Dictionary<string, (double ms, int calls)> _totals = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    public bool Enabled { get; set; }

    /// <summary>Times the returned scope's lifetime under <paramref name="name"/> (summed with earlier scopes of that name).</summary>
    public Scope Measure(string name) => Enabled ? new Scope(this, name, Stopwatch.GetTimestamp()) : default;

    /// <summary>Adds <paramref name="ms"/> to the named phase.</summary>
    public void Add(string name, double ms)
    {
        if (!_totals.TryGetValue(name, out var t)) _order.Add(name);
        _totals[name] = (t.ms + ms, t.calls + 1);
    }

    /// <summary>The phases in the order first seen, with their summed milliseconds and the number of times they ran.</summary>
    public IReadOnlyList<(string Name, double Ms, int Calls)> Entries => _order.Select(n => (n, _totals[n].ms, _totals[n].calls)).ToList();

    public void Clear()
    {
        _totals.Clear();
        _order.Clear();
    }

    public readonly struct Scope : IDisposable
    {
        private readonly LoadPhases? _owner;
        private readonly string? _name;
        private readonly long _start;
        internal Scope(LoadPhases owner, string name, long start) { _owner = owner; _name = name; _start = start; }
        public void Dispose()
        {
            if (_owner != null) _owner.Add(_name!, Stopwatch.GetElapsedTime(_start).TotalMilliseconds);
        }
    }
}
