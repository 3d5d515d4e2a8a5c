namespace Game.Outdoor;

/// <summary>Tags, layers and names the outdoor scenes share.</summary>
public static class OutdoorNames
{
    /// <summary>Loose props the pet pushes.</summary>
    public const string MovePropsTag = "MoveProps";
    /// <summary>Cars driving along the road.</summary>
    public const string MoveCarTag = "MoveCar";
    /// <summary>Layer of the fire hydrants (the husky runs into them).</summary>
    public const string FirehydrantLayer = "Firehydrant";
    public const string UIRootPath = "OutDoor/UI Root", UIRoot1Path = "OutDoor/UI Root 1";
    public const string VideoRewardTag = "VideoReward";
    public const string PlayerBoyStateKey = "PlayerBoyState", BoxRewardKey = "BoxReward", NPCRewardKey = "NPCReward";
}
