/*
 * Assembles toy props from primitives: Shape builds one mesh object under a parent, Box narrows
 * that to a cube with a yaw, and Group and Template supply roots to hang the shapes on. Shape
 * takes its mesh from a static cache and its material from a cache owned by the instance, so props
 * built through the same ToyParts share both. Trigger, Burst, SpinAndBob and Pulse are static and
 * add one configured component to an object that already exists.
 */
using System.Numerics;
using Host;
using Host.Animation;
using Host.Physics;
using Host.Rendering;

namespace Game.Art.MiniGames;

/// <summary>
/// Small recipes for the mini-games' toy props: primitives in shared flat-colour materials, trigger boxes, burst
/// effects and looping legacy clips. Templates built with these share meshes and materials with their copies.
/// </summary>
public sealed class ToyParts
{
    /// <summary>
    /// Keyed by colour and glow, so one colour can exist both plain and emissive. Editing a
    /// material held here changes each shape this instance built with that pair.
    /// </summary>
    private readonly Dictionary<(Color, bool), Material> _mats = new();

    /// <summary>Low-poly versions of the round primitives (the props are small on screen), shared by every prop.</summary>
    private static readonly Dictionary<PrimitiveType, Mesh> s_lowPoly = new();

    /// <summary>
    /// Registers a callback that empties the static mesh cache, under the same lock MeshOf uses.
    /// </summary>
    static ToyParts() => ProcessStatics.Register(static () => { lock (s_lowPoly) s_lowPoly.Clear(); });

    public static Mesh MeshOf(PrimitiveType type)
    {
        // Lookup and creation share one lock, so two threads asking for the same type can't both
        // build it.
        lock (s_lowPoly)
        {
            if (s_lowPoly.TryGetValue(type, out var m)) return m;
            // The cylinder is built 2 high, so a y scale of 0.3 gives a height of 0.6; callers'
            // scales rely on this.
            m = type switch
            {
                PrimitiveType.Sphere => Primitives.Sphere(0.5f, 12, 8),
                PrimitiveType.Cylinder => Primitives.Cylinder(0.5f, 2f, 12),
                PrimitiveType.Cone => Primitives.Cone(0.5f, 1f, 12),
                PrimitiveType.Torus => Primitives.Torus(0.5f, 0.15f, 16, 8),
                _ => Primitives.Shared(type),
            };
            m.Name = "Toy" + type;
            s_lowPoly[type] = m;
            return m;
        }
    }

    public Material Mat(Color c, bool glow = false)
    {
        if (_mats.TryGetValue((c, glow), out var m)) return m;
        // A glowing material emits 60% of its own colour; a plain one emits black, which adds
        // nothing.
        m = new Material(c) { Name = "Toy " + c, EmissionColor = glow ? c.Scaled(0.6f) : Color.Black };
        _mats[(c, glow)] = m;
        return m;
    }

    public static Color C(string hex) => Color.Hex(hex);

    public Transform Shape(Transform parent, string name, PrimitiveType type, Color c, Vector3 at, Vector3 scale, Vector3 euler = default, bool glow = false, bool shadow = false)
    {
        var go = new GameObject(name);
        // Passing false drops the world placement, so position, rotation and scale below are all
        // relative to the parent.
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = Rot.Euler(euler);
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = MeshOf(type);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = Mat(c, glow);
        r.CastBlobShadow = shadow;
        return go.Transform;
    }

    public Transform Box(Transform parent, string name, Color c, Vector3 at, Vector3 size, float yaw = 0, bool shadow = false)
        => Shape(parent, name, PrimitiveType.Cube, c, at, size, new Vector3(0, yaw, 0), shadow: shadow);

    public static GameObject Group(Transform? parent, string name, Vector3 at = default)
    {
        var go = new GameObject(name);
        // With no parent the object stays a root, and the offset then acts as a world position.
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        return go;
    }

    /// <summary>A template root: lives outside the scene until copied.</summary>
    public static GameObject Template(string name) => GameObject.CreateTemplate(name);

    public static BoxCollider Trigger(GameObject go, Vector3 center, Vector3 size)
    {
        var b = go.AddComponent<BoxCollider>();
        b.Center = center;
        b.Size = size;
        b.IsTrigger = true;
        return b;
    }

    /// <summary>A one-shot burst of coloured bits that removes itself (hits, splashes, sparkles).</summary>
    public static ParticleSystem Burst(GameObject go, Color a, Color b, int count, float speed, float size, float gravity, float life = 0.8f)
    {
        var ps = go.AddComponent<ParticleSystem>();
        // With looping off and a zero rate, the single burst at time 0 is the only emission.
        ps.Loop = false;
        ps.Duration = life;
        ps.RateOverTime = 0;
        ps.Bursts = [new Burst(0f, count)];
        // Lifetime, speed and size each vary between 60% and 100% of the given value: a life of
        // 1.2 gives 0.72 to 1.2 seconds.
        ps.StartLifetime = new MinMax(life * 0.6f, life);
        ps.StartSpeed = new MinMax(speed * 0.6f, speed);
        ps.StartSize = new MinMax(size * 0.6f, size);
        ps.StartColor = a;
        ps.StartColorAlt = b;
        ps.Shape = ParticleShape.Hemisphere;
        ps.ShapeRadius = 0.2f;
        ps.GravityModifier = gravity;
        ps.SimulationSpace = SimulationSpace.World;
        ps.SizeOverLifetime = true;
        ps.SizeStart = 1f;
        ps.SizeEnd = 0.1f;
        ps.MaxParticles = count;
        return ps;
    }

    /// <summary>A looping clip on <paramref name="go"/> that spins it about y and bobs it.</summary>
    public static Host.Animation.Animation SpinAndBob(GameObject go, float seconds = 2f, float bob = 0.12f, float baseY = 0f)
    {
        var clip = new AnimationClip("SpinBob") { WrapMode = Host.Animation.WrapMode.Loop };
        // Both curves end where they start (0 and 360 degrees are the same heading), so the loop
        // has no visible jump.
        clip.SetCurve("", typeof(Transform), "localEulerAngles.y", AnimationCurve.Linear(0, 0, seconds, 360));
        // The curve writes absolute local y, so baseY must equal the object's resting height or
        // the object jumps when the clip starts.
        clip.SetCurve("", typeof(Transform), "localPosition.y", new AnimationCurve(
            new Keyframe(0, baseY), new Keyframe(seconds * 0.5f, baseY + bob), new Keyframe(seconds, baseY)));
        var anim = go.AddComponent<Host.Animation.Animation>();
        anim.AddClip(clip);
        anim.Clip = clip;
        anim.PlayAutomatically = true;
        return anim;
    }

    /// <summary>A looping pulse of the scale (blinking lights, warnings).</summary>
    public static Host.Animation.Animation Pulse(GameObject go, float seconds, float low, float high)
    {
        var clip = new AnimationClip("Pulse") { WrapMode = Host.Animation.WrapMode.Loop };
        var s = Vector3.One;
        // All three axes get the same stepped curve, replacing the object's own scale. With
        // seconds = 1 it holds high until 0.5, then low until 1.
        foreach (var axis in new[] { "x", "y", "z" })
            clip.SetCurve("", typeof(Transform), "localScale." + axis, AnimationCurve.Stepped((0, high), (seconds * 0.5f, low), (seconds, high)));
        var anim = go.AddComponent<Host.Animation.Animation>();
        anim.AddClip(clip);
        anim.Clip = clip;
        anim.PlayAutomatically = true;
        return anim;
    }
}
