namespace Host;

/// <summary>
/// Process-wide static state. Each holder registers a reset to its start values, so a test can start a fresh "process".
/// </summary>
public static class ProcessStatics
{
    private static readonly List<Action> s_resets = new();

    public static void Register(Action reset)
    {
        lock (s_resets) s_resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (s_resets) all = s_resets.ToArray();
        foreach (var r in all) r();
    }
}
