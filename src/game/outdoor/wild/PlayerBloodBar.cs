using System.Collections;
using Host;

namespace Game.Outdoor.Wild;

/// <summary>
/// The pet's health in the hunting scenes: bites drain it (with a short cool-down), at 0 the pet lies down and the
/// hunting screen offers the revive; a revive adds 50 to whatever the health fell to.
/// </summary>
public sealed class PlayerBloodBar : Behaviour
{
    public HuskyMoveController? playerMove;
    public IBloodBarWidget? bloodBar;
    public float life = 100f;
    public float damageDelay = 0.5f;
    public bool death;
    public bool isTakingDamage;

    private Routine? _coolDown;

    public bool Death => death;

    protected override void Awake()
    {
        if (!playerMove.Exists()) playerMove = GetComponent<HuskyMoveController>() ?? GetComponentInParent<HuskyMoveController>();
    }

    protected override void Start()
    {
        if (!Partner.Alive(bloodBar)) return;
        bloodBar.MaxValue = (int)life;
        bloodBar.Value = bloodBar.MaxValue;
    }

    protected override void OnDisable() => isTakingDamage = false;

    public void GetDamaged(float amount)
    {
        if (death || isTakingDamage) return;
        life -= amount;
        ChangeBloodBar();
        if (life > 0f)
        {
            if (_coolDown != null) StopRoutine(_coolDown);
            _coolDown = StartRoutine(CoolDown());
            return;
        }
        death = true;
        if (playerMove.Exists()) playerMove.Death();
        var screen = HuskyExploreUI.main;
        if (screen.Exists()) screen.PlayerDeath();
    }

    private IEnumerator CoolDown()
    {
        isTakingDamage = true;
        yield return new WaitSeconds(damageDelay);
        isTakingDamage = false;
        _coolDown = null;
    }

    public void Revive()
    {
        death = false;
        life += WildNames.ReviveLife;
        ChangeBloodBar();
        if (playerMove.Exists()) playerMove.Revive();
    }

    public void ChangeBloodBar()
    {
        if (Partner.Alive(bloodBar)) bloodBar.Value = life < 0f ? 0 : (int)life;
    }
}
