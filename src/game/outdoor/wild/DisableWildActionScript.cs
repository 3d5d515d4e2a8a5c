using Host;

namespace Game.Outdoor.Wild;

/// <summary>
/// On a renderer of a wild animal: out of view a living animal stops thinking and a dead one is cleared away,
/// unless it is being carried in the pet's mouth; back in view the animal thinks again.
/// </summary>
public sealed class DisableWildActionScript : Behaviour
{
    public SceneWildAnimalAction? itemScript;

    protected override void Awake()
    {
        if (!itemScript.Exists()) itemScript = GetComponentInParent<SceneWildAnimalAction>();
    }

    protected override void OnBecameInvisible()
    {
        if (!itemScript.Exists()) return;
        if (!itemScript.Death)
        {
            itemScript.Enabled = false;
            return;
        }
        var corn = GetComponentInParent<CornController>();
        if (corn.Exists() && corn.isHornOn) return;
        itemScript.DeathDestory();
    }

    protected override void OnBecameVisible()
    {
        if (itemScript.Exists()) itemScript.Enabled = true;
    }
}
