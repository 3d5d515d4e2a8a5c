/*
 * Tracks what touches the pet's mouth and turns it into bites and carrying. Enter and stay events
 * both try a bite, which lands only during an attack animation. Enter also remembers a carryable
 * in corn, and SetLickAction, called by HuskyMoveController on action 3, then picks it up, drops
 * it or starts eating it. The pair corn and isHornOn is the carrying state: while isHornOn is
 * true, enter and exit events leave corn alone.
 */
using System.Numerics;
using Game.Home;
using Host;
using Host.Physics;

namespace Game.Outdoor.Wild;

/// <summary>
/// The trigger zone at the pet's mouth: while the pet's bite animation plays, wild animals in it are hurt; a
/// carryable thing in it can be picked up with the lick action (or eaten, with <see cref="isEat"/>).
/// </summary>
public sealed class HuskyAttackTrigger : Behaviour
{
    public const float EatSeconds = 1.5f;

    public float damageMultiplier = 1f;
    public float PushForce;
    public Transform? hornParent;
    public bool isHornOn;
    public CornController? corn;
    public HuskyMoveController? myAnimal;
    public SceneWildAnimalAction? enemy;
    public AnimalAnimator? playerAnimator;
    public IWildLocomotion? myAnimal1;
    public bool isEat;

    protected override void Start()
    {
        if (!myAnimal.Exists()) myAnimal = GetComponentInParent<HuskyMoveController>();
        if (!playerAnimator.Exists()) playerAnimator = GetComponentInParent<AnimalAnimator>();
        if (!Partner.Alive(myAnimal1)) myAnimal1 = GetComponentInParent<IWildLocomotion>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var c = other.GameObject.GetComponent<CornController>();
        if (c.Exists() && !isHornOn)
        {
            corn = c;
            var wild = other.GameObject.GetComponent<SceneWildAnimalAction>();
            // A live animal is remembered in corn without showing the button; its kill shows the
            // button later through the screen.
            if ((wild.Exists() && wild.Death) || isEat) SetLickButton(true);
        }
        GetDamaged(other);
    }

    protected override void OnTriggerStay(Collider other) => GetDamaged(other);

    protected override void OnTriggerExit(Collider other)
    {
        var go = other.GameObject;
        var c = go.GetComponent<CornController>();
        // An older body that leaves after corn has moved on to a newer one changes nothing, so the
        // newer one keeps its button.
        if (!c.Exists() || !go.GetComponent<SceneWildAnimalAction>().Exists() || isHornOn || c != corn) return;
        corn = null;
        SetLickButton(false);
    }

    /// <summary>A bite on whatever wild animal is in the zone, while the pet's bite animation plays.</summary>
    public void GetDamaged(Collider other)
    {
        if (other.IsTrigger) return;
        var wild = other.GameObject.GetComponent<SceneWildAnimalAction>();
        if (!wild.Exists() || !Biting()) return;
        enemy = wild;
        var from = myAnimal.Exists() ? myAnimal.Transform.Position : Partner.Alive(myAnimal1) ? myAnimal1.Transform.Position : Transform.Position;
        var direction = from - other.Bounds.Center;
        float strength = myAnimal.Exists() ? myAnimal.attackStrength : Partner.Alive(myAnimal1) ? myAnimal1.AttackStrength : 1f;
        // Stay events repeat this call, but the animal's own cool-down spaces the hits. With the
        // default multiplier 1 and strength 10 the amount is 10, so an animal with life 100 and
        // defense 0 falls on the tenth hit.
        wild.getDamaged(new WildDamage(direction, damageMultiplier * strength));
    }

    private bool Biting()
    {
        var a = playerAnimator.Exists() ? playerAnimator.Anim : GetComponentInParent<Host.Animation.Animator>();
        if (a == null) return false;
        var s = a.GetCurrentAnimatorStateInfo(0);
        return s.IsTag(WildNames.AttackTag) || s.IsTag(WildNames.AttackMeleeTag);
    }

    public void SetLickAction()
    {
        if (isEat)
        {
            // The isHornOn test also ignores further presses during a meal, until EatEnd clears
            // the flag.
            if (!corn.Exists() || isHornOn) return;
            Face(corn.Transform.Position);
            corn.SetMouseOn(hornParent, false);
            isHornOn = true;
            SetLickButton(false);
            Invoke(nameof(EatEnd), EatSeconds);
            return;
        }
        if (isHornOn)
        {
            // a held thing that was destroyed meanwhile counts as none
            if (corn.Exists()) corn.SetMouseDown();
            // Only an enter event sets corn, so a dropped thing has to enter the zone anew before
            // another lick can lift it.
            corn = null;
            isHornOn = false;
        }
        else if (corn.Exists())
        {
            corn.SetMouseOn(hornParent, false);
            isHornOn = true;
        }
    }

    public void EatEnd()
    {
        if (corn.Exists()) corn.SetMouseDown();
        corn = null;
        isHornOn = false;
    }

    private void Face(Vector3 point)
    {
        var body = myAnimal.Exists() ? myAnimal.Transform : Transform.Root;
        // Taking the body's own height keeps the turn level; a point within 0.001 units is skipped
        // because it gives LookAt no direction.
        var flat = point with { Y = body.Position.Y };
        if (Vector3.DistanceSquared(flat, body.Position) > 1e-6f) body.LookAt(flat);
    }

    private static void SetLickButton(bool on)
    {
        var screen = HuskyExploreUI.main;
        if (screen.Exists()) screen.SetLickButtonActive(on);
    }
}
