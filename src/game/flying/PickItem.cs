using Host;
using Host.Physics;

namespace Game.Flying;

/// <summary>A glowing pick-up point: the eagle's item holder flying through it takes an item to throw.</summary>
public sealed class PickItem : Behaviour
{
    public GameObject? Item;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("ItemHolder") || Item == null) return;
        other.GetComponent<EagleItemSpawner>()?.SpawnItem(Item);
    }
}
