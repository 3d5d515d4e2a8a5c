using Host;

namespace GameDrawLine;

/// <summary>
/// The puzzle's progress for the whole run: mission, level, cups and unpaid coins. It carries across the scene
/// reloads between levels and starts afresh only with the process.
/// </summary>
public static class GameDrawLineData
{
    public const string CupKey = "GameDrawLineCup";
    public const int LastMission = 3;

    public static int Current_Big_Level;
    public static int Current_Big_Level_Count;
    public static int Wantlevel_id = 1;
    public static int Current_Cup;
    public static int Current_Coin;

    static GameDrawLineData() => ProcessStatics.Register(Reset);

    /// <summary>Back to the start values of a fresh process.</summary>
    public static void Reset()
    {
        Current_Big_Level = 0;
        Current_Big_Level_Count = 0;
        Wantlevel_id = 1;
        Current_Cup = 0;
        Current_Coin = 0;
    }
}
