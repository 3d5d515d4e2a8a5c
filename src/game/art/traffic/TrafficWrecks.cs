/*
 * Builds the dented and burnt-out looks of a parked car and the particle effects that go with
 * them. Both looks start from the same body that driving cars use, then find its parts by name and
 * alter them, so renaming a part there silently drops its damage here. Heights are measured from a
 * root that sits RideHeight above the road. The effects share one particle setup and override its
 * shape where a cone does not suit. Nothing is cached here apart from the shared materials: each
 * public call makes a new template.
 */
using System.Numerics;
using Game.Art.Outdoor;
using Host;
using Host.Rendering;

namespace Game.Art.Traffic;

/// <summary>
/// What a parked car turns into: a dented look, a burnt-out wreck, and the effects of hits and wrecks (shards,
/// smoke, fire, an explosion). All are templates, copied per car.
/// </summary>
public static class TrafficWrecks
{
    private static readonly Color Soot = Color.Hex("#3A3A40");
    private static readonly Color Rust = Color.Hex("#6D4C41");

    /// <summary>The car's look with dents: the bonnet crumpled up, a bumper hanging, the glass cracked.</summary>
    public static GameObject Damaged(CarStyle style, Color paint)
    {
        var g = GameObject.CreateTemplate("DamagedCar");
        var look = TrafficArt.Body(g.Transform, style, Color.Lerp(paint, Soot, 0.25f));
        foreach (Transform part in look.Transform.Children.ToArray())
        {
            switch (part.Name)
            {
                case "Windshield":
                    // The material is swapped, not recoloured, because the glass material is
                    // shared by colour with the other windows and other cars.
                    part.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial = TrafficArt.Mat(Color.Hex("#D7E3EA"));
                    break;
                // Both bumpers carry the same name, so the sign of Z picks the front one; the rear
                // one stays as built.
                case "Bumper" when part.LocalPosition.Z > 0:
                    part.LocalRotation = Rot.Euler(0, 0, 14f);
                    part.LocalPosition += new Vector3(0.15f, -0.12f, 0.05f);
                    break;
            }
        }
        MeshParts.Piece(g.Transform, "Dent", OutdoorKit.Cube, TrafficArt.Mat(Color.Lerp(paint, Soot, 0.45f)), new Vector3(0, -0.05f, 1.2f), new Vector3(1.6f, 0.16f, 0.9f), new Vector3(-12f, 0, 4f));
        Wheels(g.Transform, 0f);
        return g;
    }

    /// <summary>A burnt-out wreck: the body sooted and sagging, the cabin crushed, a wheel gone.</summary>
    public static GameObject Wrecked(CarStyle style)
    {
        var g = GameObject.CreateTemplate("WreckedCar");
        // A police car is built as a sedan, which has the same dimensions but no white stripe or
        // white cabin, so the soot colour covers it.
        var look = TrafficArt.Body(g.Transform, style == CarStyle.Police ? CarStyle.Sedan : style, Soot);
        foreach (Transform part in look.Transform.Children.ToArray())
        {
            switch (part.Name)
            {
                case "Cabin":
                case "Roof":
                    // Scaling works about the part's centre, so the part must also come down. A
                    // sedan's cabin shrinks from 0.55 to about 0.25 high, and after the 0.18 drop
                    // its underside is near 0.22, just below the body's top at 0.25.
                    part.LocalScale = new Vector3(part.LocalScale.X * 0.95f, part.LocalScale.Y * 0.45f, part.LocalScale.Z);
                    part.LocalPosition -= new Vector3(0, 0.18f, 0);
                    part.LocalRotation = Rot.Euler(0, 0, -6f);
                    break;
                case "Windshield" or "RearWindow" or "SideWindow" or "HeadLight" or "TaxiSign" or "Spoiler":
                    // These parts are not moved with the crushed cabin and would float or shine if
                    // left visible. Styles without a sign or spoiler simply never match.
                    part.GameObject.SetActive(false);
                    break;
            }
        }
        // Only the look tilts and sinks; the scorch mark, rust and wheels hang from the template
        // root and keep their own placement.
        look.Transform.LocalRotation = Rot.Euler(3f, 0, -5f);
        look.Transform.LocalPosition = new Vector3(0, -0.15f, 0);
        MeshParts.Piece(g.Transform, "Scorch", OutdoorKit.Cyl, TrafficArt.Mat(Color.Hex("#2A2A2E")), new Vector3(0, -TrafficArt.RideHeight + 0.01f, 0), new Vector3(3.6f, 0.02f, 4.6f));
        MeshParts.Piece(g.Transform, "Rust", OutdoorKit.Cube, TrafficArt.Mat(Rust), new Vector3(0.4f, 0.12f, 0.9f), new Vector3(0.7f, 0.06f, 0.5f), new Vector3(0, 20f, 8f));
        Wheels(g.Transform, -0.12f, skip: 1);
        return g;
    }

    /// <summary>
    /// Wheels are numbered front left 0, front right 1, rear left 2, rear right 3, so skip 1 leaves
    /// out the front right and -1 keeps all four. The 1.12 spacing fits a 3.4 long body (3.4 ×
    /// 0.33). A negative sag lowers the tyres: -0.12 puts their centres at -0.54.
    /// </summary>
    private static void Wheels(Transform t, float sag, int skip = -1)
    {
        var tyre = TrafficArt.Mat(Color.Hex("#2B2B33"));
        int i = 0;
        foreach (float z in new[] { 1.12f, -1.12f })
            foreach (float x in new[] { -0.8f, 0.8f })
            {
                // The index advances even for the skipped wheel, which keeps the numbering of the
                // rest.
                if (i++ == skip) continue;
                float d = TrafficArt.WheelRadius * 2f;
                MeshParts.Piece(t, "Tyre", OutdoorKit.Cyl, tyre, new Vector3(x, -TrafficArt.RideHeight + TrafficArt.WheelRadius + sag, z), new Vector3(d, 0.3f, d), new Vector3(0, 0, 90f));
            }
    }

    /// <summary>
    /// A positive rate gives a looping stream, while rate 0 with a burst gives a single puff. Keep
    /// max above rate × life, or above the burst: smoke needs about 12 × 2.2 = 26 of its 40.
    /// </summary>
    private static ParticleSystem Particles(GameObject g, Color a, Color b, float life, float speed, float size, float rate, int burst, float gravity, int max)
    {
        var ps = g.AddComponent<ParticleSystem>();
        ps.Loop = rate > 0;
        ps.Duration = rate > 0 ? 5f : 1.5f;
        ps.RateOverTime = rate;
        ps.Bursts = burst > 0 ? [new Burst(0f, burst)] : [];
        ps.StartLifetime = new MinMax(life * 0.6f, life);
        ps.StartSpeed = new MinMax(speed * 0.5f, speed);
        ps.StartSize = new MinMax(size * 0.6f, size);
        ps.StartColor = a;
        ps.StartColorAlt = b;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 25f;
        ps.ShapeRadius = 0.3f;
        ps.GravityModifier = gravity;
        ps.SimulationSpace = SimulationSpace.World;
        ps.MaxParticles = max;
        ps.ColorOverLifetime = true;
        ps.ColorStart = Color.White;
        ps.ColorEnd = Color.White.WithAlpha(0f);
        ps.SizeOverLifetime = true;
        ps.SizeStart = 1f;
        // Falling bits shrink to 0.3 of their size, while smoke and flames, which have negative
        // gravity, swell to double.
        ps.SizeEnd = gravity > 0 ? 0.3f : 2f;
        return ps;
    }

    /// <summary>Grey smoke curling up from the bonnet: the damage effect.</summary>
    public static GameObject Smoke()
    {
        var g = GameObject.CreateTemplate("Smoke");
        Particles(g, Color.Hex("#9E9E9E"), Color.Hex("#616161"), 2.2f, 1.4f, 0.7f, 12f, 0, -0.05f, 40);
        // The cone points along local z, so this turn aims it upwards; a copy has to keep the
        // rotation.
        g.Transform.LocalRotation = Rot.Euler(-90f, 0, 0);
        return g;
    }

    /// <summary>Bright shards of paint and glass flying off: the hit effect.</summary>
    public static GameObject Shards(Color paint)
    {
        var g = GameObject.CreateTemplate("Shards");
        var ps = Particles(g, paint, Color.Hex("#CFEFFF"), 0.9f, 5f, 0.18f, 0f, 24, 1.2f, 32);
        // Set after the shared setup, which would otherwise put the cone back.
        ps.Shape = ParticleShape.Hemisphere;
        return g;
    }

    /// <summary>Flames licking up from the wreck under dark smoke: the wreck effect.</summary>
    public static GameObject Fire()
    {
        var g = GameObject.CreateTemplate("Fire");
        Particles(g, Color.Hex("#FFB300"), Color.Hex("#FF5722"), 0.9f, 2.2f, 0.8f, 30f, 0, -0.2f, 48);
        var smoke = new GameObject("FireSmoke");
        smoke.Transform.SetParent(g.Transform, false);
        // The offset is along z because the parent's turn below makes that axis point up, placing
        // the smoke one unit above the flames.
        smoke.Transform.LocalPosition = new Vector3(0, 0, 1f);
        Particles(smoke, Color.Hex("#424242"), Color.Hex("#212121"), 2.5f, 2f, 1f, 8f, 0, -0.05f, 30);
        g.Transform.LocalRotation = Rot.Euler(-90f, 0, 0);
        return g;
    }

    /// <summary>A ball of fire and debris thrown out at once: the explosion.</summary>
    public static GameObject Explosion()
    {
        var g = GameObject.CreateTemplate("Explosion");
        var ps = Particles(g, Color.Hex("#FFD54F"), Color.Hex("#FF6D00"), 1.1f, 9f, 1.3f, 0f, 60, 0.3f, 80);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.6f;
        var debris = new GameObject("Debris");
        debris.Transform.SetParent(g.Transform, false);
        var d = Particles(debris, Color.Hex("#3A3A40"), Color.Hex("#8D6E63"), 1.6f, 8f, 0.25f, 0f, 30, 1.5f, 32);
        d.Shape = ParticleShape.Hemisphere;
        return g;
    }
}
