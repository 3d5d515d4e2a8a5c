using System.Numerics;
using Host;

namespace GameDrawLine;

/// <summary>Puts a stars burst on its object.</summary>
public sealed class StarsEffect : Behaviour
{
    public Vector3 tempPosition;
    public GameObject? starsEffectTemplate;
    public float starEffectZPosition = -5f;

    public void CreateStarsEffect()
    {
        if (starsEffectTemplate == null) return;
        tempPosition = Transform.Position;
        tempPosition.Z = starEffectZPosition;
        Instantiate(starsEffectTemplate, tempPosition, Quaternion.Identity, Transform);
    }
}

/// <summary>Marks the object the missions are made under; it has no behaviour of its own.</summary>
public sealed class MissionCreator : Behaviour
{
}
