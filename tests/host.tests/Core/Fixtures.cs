/*
 * Helpers shared by the engine tests. Recorder behaviours write the hooks they receive into one
 * Journal, so a test can compare the order of calls across objects. Hosts.New creates the headless
 * host, Add puts a labelled recorder on a new object, and Count searches the host's log.
 */
using Host.Testing;

namespace Host.Tests.Core;

/// <summary>A shared, ordered record of hook calls: "name.Hook".</summary>
public sealed class Journal
{
    public readonly List<string> Lines = new();
    public void Add(string line) => Lines.Add(line);
    /// <summary>
    /// The dot is part of the match, so Of("Update") finds "A.Update" but not "A.LateUpdate".
    /// </summary>
    public List<string> Of(string hook) => Lines.Where(l => l.EndsWith("." + hook, StringComparison.Ordinal)).ToList();
}

/// <summary>Records every lifecycle hook it receives into <see cref="Journal"/>.</summary>
public class Recorder : Behaviour
{
    public Journal Journal = null!;
    public string Label = "";
    /// <summary>
    /// Journal is null until Add assigns it, after AddComponent has returned, so hooks that run
    /// inside AddComponent are dropped.
    /// </summary>
    private void Note(string hook) => Journal?.Add($"{Label}.{hook}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnGUI() => Note("OnGUI");
}

internal static class Hosts
{
    /// <summary>A headless host that leaves the process statics alone, so tests can run side by side.</summary>
    public static HeadlessHost New(bool inMemoryPrefs = true) => new(new HeadlessOptions { ResetStatics = false, InMemoryPrefs = inMemoryPrefs });

    public static T Add<T>(this Journal j, string name, GameObject? parent = null) where T : Recorder, new()
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent.Transform, false);
        var r = go.AddComponent<T>();
        r.Journal = j; r.Label = name;
        return r;
    }

    /// <summary>
    /// Matches the exact level and a case-sensitive fragment; an entry counts once however often it
    /// contains the fragment.
    /// </summary>
    public static int Count(this LogSink log, LogLevel level, string fragment)
        => log.Entries.Count(e => e.Level == level && e.Text.Contains(fragment, StringComparison.Ordinal));
}
