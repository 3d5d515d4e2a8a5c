using System.Numerics;
using Game.Pets;
using Host;
using Host.Audio;
using Host.Physics;
using Host.Rendering;

namespace Game.Art.Roster;

/// <summary>
/// A gold coin for the outdoor scenes: an upright disc with a raised rim and a star face, turning and bobbing, with
/// a trigger sphere and its <see cref="CoinController"/>. The pickup sound plays on a source outside the coin,
/// since the coin is deactivated first.
/// </summary>
public static class CoinArt
{
    public const float Radius = 0.28f;
    private static Material? s_gold, s_face;
    private static Mesh? s_disc;
    /// <summary>The cylinder's axis turned to face +Z, so a disc stands on its edge.</summary>
    private static readonly Vector3 OnEdge = new(90, 0, 0);

    static CoinArt() => ProcessStatics.Register(static () => { s_gold = s_face = null; s_disc = null; });

    private static Material Gold => s_gold ??= new Material(Color.Hex("#FFC83D")) { Name = "Coin Gold", EmissionColor = Color.Hex("#4A3000") };
    private static Material Face => s_face ??= new Material(Color.Hex("#FFE082")) { Name = "Coin Face", EmissionColor = Color.Hex("#3A2800") };
    private static Mesh Disc => s_disc ??= Primitives.Cylinder(0.5f, 2f, 18);

    /// <summary>A coin at <paramref name="position"/>; <paramref name="audios"/> is the scene's pickup source (may be empty).</summary>
    public static CoinController Create(Vector3 position, AudioSource? audios, Transform? parent = null)
    {
        var go = new GameObject("Coin");
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = Radius * 1.4f;

        var spin = new GameObject("Spin");
        spin.Transform.SetParent(go.Transform, false);
        spin.AddComponent<CoinSpin>();
        // the disc stands on its edge: the cylinder's axis turned to face +Z
        MeshParts.Piece(spin.Transform, "Body", Disc, Gold, Vector3.Zero, new Vector3(Radius * 2, 0.035f, Radius * 2), OnEdge);
        MeshParts.Piece(spin.Transform, "FaceFront", Disc, Face, new Vector3(0, 0, -0.02f), new Vector3(Radius * 1.5f, 0.012f, Radius * 1.5f), OnEdge);
        MeshParts.Piece(spin.Transform, "FaceBack", Disc, Face, new Vector3(0, 0, 0.02f), new Vector3(Radius * 1.5f, 0.012f, Radius * 1.5f), OnEdge);
        go.AddComponent<BlobShadow>().Opacity = 0.3f;

        var coin = go.AddComponent<CoinController>();
        coin.audios = audios;
        coin.coinsAudio = Sound.SoundClips.Get("coin");
        return coin;
    }

}

/// <summary>Turns a coin about the vertical axis and bobs it gently.</summary>
public sealed class CoinSpin : Behaviour
{
    public float DegreesPerSecond = 160f;
    public float BobHeight = 0.06f, BobSpeed = 2.4f;
    private float _t;

    protected override void Update()
    {
        float dt = Engine.Current.Time.DeltaTime;
        _t += dt;
        Transform.Rotate(new Vector3(0, DegreesPerSecond * dt, 0));
        Transform.LocalPosition = new Vector3(0, MathF.Sin(_t * BobSpeed) * BobHeight, 0);
    }
}
