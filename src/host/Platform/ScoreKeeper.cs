namespace Host.Platform;

/// <summary>
/// The process-wide score keeper of the arcade games: the run's score and the best score, which is read from and
/// saved under a preference key only when a run beats it.
/// </summary>
public static class ScoreKeeper
{
    public const string DefaultKey = "HIGHSCORE";

    public static int Score { get; private set; }
    public static int BestScore { get; private set; }
    public static string Key { get; private set; } = DefaultKey;

    static ScoreKeeper() => ProcessStatics.Register(static () => { Score = 0; BestScore = 0; Key = DefaultKey; });

    /// <summary>Starts a run: score 0, best score read from <paramref name="key"/> (default 0).</summary>
    public static void Reset(string key = DefaultKey)
    {
        Key = key;
        Score = 0;
        BestScore = Math.Max(0, Prefs.GetInt(key, 0));
    }

    /// <summary>Adds points; a score above the best becomes the best and is saved at once.</summary>
    public static void Add(int points)
    {
        Score += points;
        if (Score <= BestScore) return;
        BestScore = Score;
        Prefs.SetInt(Key, BestScore);
    }
}
