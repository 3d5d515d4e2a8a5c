using Game.Shell;
using Host;

namespace Game.Scenes;

public static class LogoScene
{
    public const float SleepSeconds = 5f;

    /// <summary>Build index 0: the maker's logo, then "Main".</summary>
    [Scene("Logo")]
    public static void Build(Engine engine)
    {
        var root = new GameObject("Logo");
        var logo = root.AddComponent<Logo>();
        logo.sleepTime = SleepSeconds;
        root.AddComponent<LogoView>().logo = logo;
    }
}
