using System.Numerics;
using Host;
using Host.Physics;
using Host.Platform;

namespace GameJump;

/// <summary>A coin riding a plane: the pet picks it up by touching it; it spins, and goes when it leaves the view.</summary>
public sealed class GoldController : Behaviour
{
    public const float SpinDegreesPerSecond = 180f;

    protected override void Update() => Transform.Rotate(new Vector3(0, SpinDegreesPerSecond * Time.Delta, 0));

    private bool _taken;

    protected override void OnTriggerEnter(Collider other)
    {
        // the pet's several colliders may all touch the coin in one step: it counts once
        if (_taken || !other.CompareTag("Player")) return;
        _taken = true;
        var player = other.GetComponentInParent<PlayerController>();
        SoundPlayer.Play(SoundPlayer.Effect.ItemPickup);
        CoinManager.Instance?.AddCoins(1);
        if (player != null && player.particle != null)
        {
            var fx = Instantiate(player.particle, Transform.Position, Rot.Euler(-90f, 0f, 0f), player.Transform);
            fx.SetActive(true);
            fx.GetComponent<Host.Rendering.ParticleSystem>()?.Play();
            Destroy(fx, 1f);
        }
        Destroy(GameObject);
    }

    protected override void OnBecameInvisible() => Destroy(GameObject);
}
