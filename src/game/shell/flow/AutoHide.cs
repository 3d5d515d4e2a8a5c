using Host;

namespace Game.Shell;

/// <summary>Hides its own object <see cref="delayTime"/> seconds after each activation.</summary>
public sealed class AutoHide : Behaviour
{
    public float delayTime = 2f;

    protected override void OnEnable() => Invoke(nameof(HideSelf), delayTime);

    public void HideSelf() => GameObject.SetActive(false);
}
