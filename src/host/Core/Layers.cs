/*
 * Keeps a process-wide table of 32 layer names and turns names into indices and bit masks. The
 * static constructor registers a callback that copies the defaults back over the live table, so a
 * name set through Define lasts until that callback runs.
 */
namespace Host;

/// <summary>The 32 numbered layers and their names (layer 20 is "Player").</summary>
public static class Layers
{
    private static readonly string[] s_defaults = BuildDefaults();
    /// <summary>
    /// Must stay below s_defaults, because static initialisers run in textual order; cloning keeps
    /// Define from altering the defaults.
    /// </summary>
    private static readonly string[] s_names = (string[])s_defaults.Clone();

    static Layers() => ProcessStatics.Register(() => Array.Copy(s_defaults, s_names, 32));

    private static string[] BuildDefaults()
    {
        var n = new string[32];
        for (int i = 0; i < 32; i++) n[i] = "";
        n[0] = "Default"; n[1] = "TransparentFX"; n[2] = "Ignore Raycast"; n[4] = "Water"; n[5] = "UI";
        n[20] = "Player";
        return n;
    }

    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Player = 20;

    /// <summary>Names a layer (game configuration).</summary>
    public static void Define(int index, string name)
    {
        if (index is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(index));
        s_names[index] = name;
    }

    /// <summary>
    /// Unnamed slots hold "", so the length test stops an empty name from matching slot 3. With
    /// duplicate names the lowest index wins.
    /// </summary>
    public static int NameToLayer(string name) => Array.IndexOf(s_names, name) is var i && i >= 0 && name.Length > 0 ? i : -1;
    public static string LayerToName(int index) => index is >= 0 and < 32 ? s_names[index] : "";
    /// <summary>A bit mask of the named layers; unknown names are ignored.</summary>
    public static int GetMask(params string[] names)
    {
        int m = 0;
        foreach (var n in names)
        {
            int i = NameToLayer(n);
            // "Default" and "UI" give 1 | 32 = 33.
            if (i >= 0) m |= 1 << i;
        }
        return m;
    }
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);
}
