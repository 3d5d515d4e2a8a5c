using Game.Home;
using Host;
using Host.Physics;

namespace Game.Outdoor.Wild;

/// <summary>
/// A trigger zone on or near a wild animal: whoever of <see cref="tiggerLayer"/> steps in sets the animal's
/// behaviour (flee or chase), stepping out calms it; with <see cref="isPanda"/> it points the locomotion package's AI
/// controller at the intruder instead.
/// </summary>
public sealed class TriggerSensor : Behaviour
{
    public SceneWildAnimalAction? wildAniaml;
    public int tiggerLayer;
    public SceneWildAnimalAction.State sensorState = SceneWildAnimalAction.State.Nono;
    public bool enter = true, stay, exit = true;
    public bool isPanda;
    public IWildAI? aiControl;

    private bool InMask(Collider other) => (tiggerLayer & (1 << other.GameObject.Layer)) != 0;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!enter || !InMask(other)) return;
        var who = other.Transform;
        if (sensorState == SceneWildAnimalAction.State.Pursue)
        {
            if (isPanda)
            {
                if (Partner.Alive(aiControl)) aiControl.Target = who;
                return;
            }
            // only a pet is chased: something with an animal animator under the intruder's root
            if (who.Root.GetComponentInChildren<AnimalAnimator>(includeInactive: true) == null) return;
        }
        if (wildAniaml.Exists()) wildAniaml.SetState(who, sensorState);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!exit || !InMask(other)) return;
        if (isPanda)
        {
            if (Partner.Alive(aiControl)) aiControl.Target = null;
            return;
        }
        if (wildAniaml.Exists()) wildAniaml.SetState(other.Transform, SceneWildAnimalAction.State.Nono);
    }
}
