using System.Collections;
using Game.Shell;
using Host;

namespace Game.Screenshot;

/// <summary>
/// Developer aid for screenshots (the setting "debug.demo"): "photo" presses the camera button and leaves the
/// preview open; "photo-save" then presses Save; "photo-share" presses Share and then Close.
/// </summary>
public sealed class PhotoDemo : Behaviour
{
    public const string Setting = "debug.demo";

    public string Mode = "photo";
    public ScreenShotSetup.Handles? Parts;

    public static bool Handles(string mode) => mode is "photo" or "photo-save" or "photo-share";

    // the one-time popup of other games would be in the picture
    protected override void Awake() => PlayerPrefsKey.IsFirstLoad = false;

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        if (Parts == null) yield break;
        // the pet walks in first
        yield return new WaitRealSeconds(4f);
        Parts.CameraButton.Click();
        if (Mode == "photo") yield break;
        yield return new WaitRealSeconds(0.8f);
        if (Mode == "photo-save") Parts.Save.Click();
        else
        {
            Parts.Share.Click();
            yield return new WaitRealSeconds(0.5f);
            Parts.Close.Click();
        }
    }
}
