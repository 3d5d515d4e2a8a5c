/*
 * Builds the logo scene on a single object: Logo takes its wait from SleepSeconds, LogoView is
 * pointed at that same Logo, and Handles gives both to the caller.
 */
using Game.Shell;
using Host;

namespace Game.Scenes;

public static class LogoScene
{
    public const float SleepSeconds = 5f;

    public sealed record Handles(Logo Logo, LogoView View);

    /// <summary>Build index 0: the maker's logo, then "Main".</summary>
    [Scene("Logo")]
    public static Handles Build(Engine engine)
    {
        var root = new GameObject("Logo");
        var logo = root.AddComponent<Logo>();
        logo.sleepTime = SleepSeconds;
        var view = root.AddComponent<LogoView>();
        view.logo = logo;
        return new Handles(logo, view);
    }
}
