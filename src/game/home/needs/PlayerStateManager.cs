using Game.Shell;
using Host;
using Host.UI;

namespace Game.Home;

/// <summary>
/// The pet's three needs in the home scene: lowers hunger, sleep and happiness by whole minutes of real time since
/// each need's saved stamp (so time spent away counts on the next visit), derives the mood from them, hands it to
/// the pet and shows the thought bubble for the most urgent need.
/// </summary>
public sealed class PlayerStateManager : Behaviour
{
    public enum EnumStatus
    {
        Default = 0,
        Happy = 1,
        NoHappy = 2,
        Hunger = 3,
        Sleep = 4,
    }

    public const string HungerEatTimeKey = "HungerEatTime";
    public const string SleepTimeKey = "SleepTime";
    public const string HappyTimeKey = "HappyTime";
    public const string InitStateKey = "InitState";
    /// <summary>The scene object whose first child carries the bubble, when none is set.</summary>
    public const string ThinkCanvasName = "CanvasThink";

    /// <summary>At or below this a need shows in the bubble.</summary>
    public const int NeedThreshold = 40;
    /// <summary>At or above this happiness the pet is happy.</summary>
    public const int HappyThreshold = 70;

    private const long TicksPerMinute = 60 * TickStamp.TicksPerSecond;

    public PlayerAniController? playerController;
    public EnumStatus _CurrentStatus = EnumStatus.Default;
    public EnumStatus newStatus = EnumStatus.Default;
    /// <summary>Points per minute.</summary>
    public int hungerReduceValue = 4;
    /// <summary>Points per minute.</summary>
    public int sleepReduceValue = 2;
    /// <summary>Points per minute.</summary>
    public int happyReduceValue = 5;
    public bool stateHunger = true;
    public bool stateSleep = true;
    public bool stateHappy = true;
    public bool isHunger;
    public bool isSleep;
    public bool isHappy;
    public bool isNoHappy;
    public int HungerRange = 50;
    public int SleepRange = 50;
    public int HappyRange = 50;
    public HideTittleBubble? thinkBubble;
    public GameObject? thinkFollowObj;
    /// <summary>Seconds since the stamp of the need processed last.</summary>
    public float passTime;
    /// <summary>Decrement of the need processed last.</summary>
    public int reduceValue;

    protected override void Awake()
    {
        if (Prefs.GetInt(InitStateKey, 0) == 0)
        {
            Prefs.SetInt(InitStateKey, 1);
            TickStamp.WriteNow(HappyTimeKey);
            TickStamp.WriteNow(HungerEatTimeKey);
            TickStamp.WriteNow(SleepTimeKey);
        }

        if (!thinkBubble.Exists())
        {
            var canvas = GameObject.Find(ThinkCanvasName);
            if (canvas != null && canvas.Transform.ChildCount > 0)
                thinkBubble = canvas.Transform.GetChild(0).GameObject.GetComponent<HideTittleBubble>();
        }

        if (thinkBubble.Exists() && thinkBubble.GetComponent<UIFollowWorld>() is { } follow && follow.Target == null)
            follow.Target = thinkFollowObj.Exists() ? thinkFollowObj.Transform : null;
    }

    protected override void Update() => UpdateState();

    /// <summary>Applies the decay of every tracked need, then picks the mood and shows it when it changed.</summary>
    public void UpdateState()
    {
        long now = TickStamp.NowTicks;
        if (stateHunger)
        {
            int v = Decay(Need.Hunger, hungerReduceValue, now);
            HungerRange = v;
            isHunger = v <= NeedThreshold;
        }
        if (stateSleep)
        {
            int v = Decay(Need.Sleep, sleepReduceValue, now);
            SleepRange = v;
            isSleep = v <= NeedThreshold;
        }
        if (stateHappy)
        {
            int v = Decay(Need.Happy, happyReduceValue, now);
            isHappy = v >= HappyThreshold;
            isNoHappy = v <= NeedThreshold;
            HappyRange = v;
        }

        if (isHunger) newStatus = _CurrentStatus == EnumStatus.Sleep && isSleep ? EnumStatus.Sleep : EnumStatus.Hunger;
        else if (isSleep) newStatus = EnumStatus.Sleep;
        else if (isHappy) newStatus = EnumStatus.Happy;
        else if (isNoHappy) newStatus = EnumStatus.NoHappy;
        else newStatus = EnumStatus.Default;

        if (newStatus != _CurrentStatus) ChangeState();
    }

    /// <summary>Takes the new mood (only with a bubble to show it), hands it to the pet and updates the bubble.</summary>
    public void ChangeState()
    {
        var bubble = thinkBubble.Exists() ? thinkBubble : null;
        if (bubble != null) _CurrentStatus = newStatus;
        if (playerController.Exists()) playerController.SetIntID((int)_CurrentStatus);
        if (bubble == null) return;
        switch (_CurrentStatus)
        {
            case EnumStatus.Default:
            case EnumStatus.Happy:
                bubble.HidePrompts();
                break;
            case EnumStatus.NoHappy:
                bubble.GameObject.SetActive(true);
                bubble.ShowPrompts(HideTittleBubble.PromptUnhappy);
                break;
            case EnumStatus.Hunger:
                bubble.GameObject.SetActive(true);
                bubble.ShowPrompts(HideTittleBubble.PromptHunger);
                break;
            case EnumStatus.Sleep:
                bubble.GameObject.SetActive(true);
                bubble.ShowPrompts(HideTittleBubble.PromptSleep);
                break;
        }
    }

    private enum Need { Hunger, Sleep, Happy }

    private static string StampKey(Need n) => n switch
    {
        Need.Hunger => HungerEatTimeKey,
        Need.Sleep => SleepTimeKey,
        _ => HappyTimeKey,
    };

    private static int Value(Need n) => n switch
    {
        Need.Hunger => PlayerPrefsKey.HungerValue,
        Need.Sleep => PlayerPrefsKey.SleepValue,
        _ => PlayerPrefsKey.HappyValue,
    };

    private static void Lower(Need n, int by)
    {
        // the setters clamp at 0; the difference is formed wide so a huge decrement cannot wrap around
        int v = (int)Math.Max((long)Value(n) - by, int.MinValue);
        switch (n)
        {
            case Need.Hunger: PlayerPrefsKey.HungerValue = v; break;
            case Need.Sleep: PlayerPrefsKey.SleepValue = v; break;
            default: PlayerPrefsKey.HappyValue = v; break;
        }
    }

    /// <summary>
    /// Lowers one need by its rate for each whole minute since its stamp, renewing the stamp when it does; returns
    /// the need's value afterwards. A stamp later than now counts as no time passed and stays until the clock
    /// passes it. A stamp that names no moment (not a number, or outside the calendar, as after a hand edit) is
    /// rewritten as now: the minute count restarts from here instead of never running again. A missing stamp is
    /// written the same way.
    /// </summary>
    private int Decay(Need need, int ratePerMinute, long now)
    {
        string key = StampKey(need);
        string text = Prefs.GetString(key, "");
        long stamp = now;
        if (text.Length == 0)
        {
            // a store without the stamp (deleted by hand): start counting now, or the need would never fall
            TickStamp.WriteNow(key);
        }
        else if (!TickStamp.TryParse(text, out stamp) || stamp < 0 || stamp > DateTime.MaxValue.Ticks)
        {
            Engine.Current.Log.Warning("PlayerStateManager: the saved stamp \"" + key + "\" is damaged; it restarts from now.");
            TickStamp.WriteNow(key);
            stamp = now;
        }

        long elapsed = Math.Max(now - stamp, 0);
        passTime = (float)(elapsed / (double)TickStamp.TicksPerSecond);
        long minutes = elapsed / TicksPerMinute;
        reduceValue = (int)Math.Clamp((double)minutes * ratePerMinute, int.MinValue, int.MaxValue);
        if (reduceValue > 0)
        {
            TickStamp.WriteNow(key);
            Lower(need, reduceValue);
        }
        return Value(need);
    }
}
