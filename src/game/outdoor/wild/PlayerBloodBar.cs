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

    /// <summary>Game time at which the damage cool-down ends (a timer rather than a routine: no garbage per hit).</summary>
    private float _coolUntil;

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
            isTakingDamage = true;
            _coolUntil = Engine.Current.Time.TimeSinceStart + damageDelay;
            return;
        }
        death = true;
        if (playerMove.Exists()) playerMove.Death();
        var screen = HuskyExploreUI.main;
        if (screen.Exists()) screen.PlayerDeath();
    }

    protected override void Update()
    {
        if (isTakingDamage && Engine.Current.Time.TimeSinceStart >= _coolUntil) isTakingDamage = false;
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
