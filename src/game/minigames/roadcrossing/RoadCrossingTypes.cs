using Host;
using Host.Animation;

namespace RoadCrossing.Types;

/// <summary>A lane kind: its template, its weight in the lane table, its width and the chance of a pick-up on it.</summary>
public sealed class Lane
{
    public GameObject? laneObject;
    public int laneChance = 1;
    public float laneWidth = 1;
    public float itemChance = 1;
}

/// <summary>A pick-up kind and its weight.</summary>
public sealed class ObjectDrop
{
    public GameObject? droppedObject;
    public int dropChance = 1;
}

/// <summary>A timed power-up: messages sent to the controller when it starts and when it runs out.</summary>
public sealed class Powerup
{
    public string startFunctionA = "SetScoreMultiplier";
    public float startParamaterA = 2;
    public string startFunctionB = "SetScoreMultiplier";
    public float startParamaterB = 2;
    public float duration = 10;
    public float durationMax;
    public string endFunctionA = "SetScoreMultiplier";
    public float endParamaterA = 1;
    public string endFunctionB = "SetScoreMultiplier";
    public float endParamaterB = 1;
    /// <summary>UI object with a child "FillAmount" image.</summary>
    public GameObject? icon;
}

/// <summary>What a touchable object sends, and to whom ("TouchTarget" is the object that touched it).</summary>
public sealed class TouchFunction
{
    public string functionName = "";
    public string targetTag = "";
    public int functionParameter;
}

/// <summary>One item of the character shop: its button (child "TextPrice"), its lock state, price and unlock key.</summary>
public sealed class ShopItem
{
    public GameObject? itemButton;
    public int lockState;
    public int costToUnlock = 100;
    public string prefsKeyName = "FroggyUnlock";
}

internal static class Clips
{
    /// <summary>Restarts a legacy clip on the owner's animation at the given speed (negative plays it backwards).</summary>
    public static void Restart(Host.Animation.Animation? anim, AnimationClip? clip, float speed)
    {
        if (anim == null || clip == null) return;
        var state = anim[clip.Name] ?? anim.AddClip(clip, clip.Name);
        anim.Stop(clip.Name);
        state.Speed = speed;
        state.Time = speed < 0 ? state.Length : 0f;
        anim.Play(clip.Name);
    }
}
