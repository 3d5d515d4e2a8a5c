/*
 * Keeps a pool of fish filled and steers each fish towards a target, with FishZone choosing which
 * of the two roles a component plays. The zone's Update creates fish at an offset from itself and
 * hands each one its target, its speedval and a link back. A caught fish raises
 * GameLogic.FishCount and lowers the zone's fishCount, which is what lets the zone refill.
 */
using System.Numerics;
using Host;
using Host.Audio;
using Host.Physics;

namespace Game.Flying;

/// <summary>
/// With <see cref="FishZone"/> set: the fish zone, which keeps at least three fish alive by creating four when
/// two or fewer are left. Otherwise a fish, which swims to <see cref="TargetView"/> and is caught by the eagle.
/// </summary>
public sealed class FishLogic : Behaviour
{
    public const int RefillBelow = 3, RefillCount = 4;

    public bool FishZone;
    public GameObject?[] FishTemplates = new GameObject?[2];
    public float Randx, Randz;
    public AudioClip? GetFish;
    public int PrefNum;
    public Transform? TargetView;
    /// <summary>
    /// Divides the swimming speed in LateUpdate, so a larger value makes a slower fish; at zero or
    /// below the fish stays still.
    /// </summary>
    public float speedval;
    public FishLogic? FishZoneTransform;
    public int fishCount;
    public GameObject? Canv;
    public GameLogic? gl;

    protected override void Start() => gl ??= FindObjectOfType<GameLogic>();

    protected override void Update()
    {
        if (!FishZone || fishCount >= RefillBelow) return;
        var rng = Engine.Current.Random;
        for (int i = 0; i < RefillCount; i++)
        {
            Randx = rng.Range(50, 100);
            Randz = rng.Range(50, 100);
            PrefNum = rng.Range(0, 2);
            var template = FishTemplates[PrefNum];
            // An empty template slot uses up its turn, so a refill may add fewer than four.
            if (template == null) continue;
            var fish = Instantiate(template, Transform.Position + new Vector3(Randx, 0, Randz), Transform.Rotation);
            fish.SetActive(true);
            var f = fish.GetComponent<FishLogic>();
            if (f != null)
            {
                f.TargetView = TargetView;
                f.speedval = rng.Range(1, 10);
                f.FishZoneTransform = this;
                f.gl = gl;
            }
            fishCount += 1;
        }
    }

    protected override void LateUpdate()
    {
        if (FishZone || TargetView == null || speedval <= 0f) return;
        float dt = Time.Delta;
        var p = Transform.Position;
        // Measured from a point shifted by 2 * speedval on x and z, so d is not zero at the
        // target: there d / speedval is still about 2.8 units a second and the fish keeps moving.
        float d = Vector3.Distance(p + new Vector3(2f * speedval, 0, 2f * speedval), TargetView.Position);
        Transform.Position = p + Transform.Forward * (d / speedval * dt);
        var to = TargetView.Position - Transform.Position;
        if (to.LengthSquared() > 1e-6f)
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Rot.LookRotation(to, Vec.Up), Maths.Clamp01(2f * dt));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (FishZone || !other.CompareTag("ItemHolder")) return;
        if (GetFish != null) gl?.GetComponent<AudioSource>()?.PlayOneShot(GetFish, 0.3f);
        if (gl != null) gl.FishCount += 1;
        if (FishZoneTransform != null) FishZoneTransform.fishCount -= 1;
        Destroy(GameObject);
    }
}
