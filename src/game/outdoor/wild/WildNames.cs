namespace Game.Outdoor.Wild;

/// <summary>Names the hunting scenes share: animator parameters and tags, saved keys, reward tags.</summary>
public static class WildNames
{
    // wild animals' animator ("Run" bool; "Attack", "Damaged", "Death" triggers)
    public const string Run = "Run", Damaged = "Damaged";
    /// <summary>Tag of the bite states (the animals' and the pet's).</summary>
    public const string AttackTag = "Attack", AttackMeleeTag = "Attack Melee";
    public const string BestScoreKey = "OutDoorBeatScore", CountSuffix = "Count";
    public const string ReviveTag = "Revive";
    public const string DeathLog = "----------------death------------";
    /// <summary>Health a revive adds.</summary>
    public const float ReviveLife = 50f;
    public const float RevivePanelDelay = 2f;
}
