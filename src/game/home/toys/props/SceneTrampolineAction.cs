using Host;
using Host.Animation;
using Host.Physics;

namespace Game.Home.Toys;

/// <summary>
/// The trampoline's trigger: whatever enters on the layer "Player" bounces the board; at home it throws the pet up
/// through the trampoline toy, outdoors through the husky's movement controller.
/// </summary>
public sealed class SceneTrampolineAction : Behaviour
{
    public const string BounceTrigger = "Bounce";
    public const string PlayerLayerName = "Player";

    public Animator? trampolineAnim;
    public IHuskySpring? husky;
    public bool inGameScene;
    public Animator? playerAnim;
    public ISpringBoard? trampoline;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != Layers.NameToLayer(PlayerLayerName)) return;
        if (trampolineAnim.Exists() && trampolineAnim.HasController && trampolineAnim.HasParameter(BounceTrigger)) trampolineAnim.SetTrigger(BounceTrigger);
        if (inGameScene)
        {
            if (Partner.Alive(trampoline)) trampoline.PlayerSpring();
            return;
        }
        if (!Partner.Alive(husky)) husky = other.GameObject.GetComponentInParent<IHuskySpring>();
        if (Partner.Alive(husky)) husky.PlayerSpring();
    }
}
