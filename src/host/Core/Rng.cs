/*
 * Draws repeatable random numbers from one seeded generator; the float, circle, sphere and chance
 * results are all built on Value. Rand forwards to the current engine's Rng, so its callers share
 * one sequence. SecureBytes uses the system's cryptographic generator, which no seed affects.
 */
using System.Numerics;
using System.Security.Cryptography;

namespace Host;

/// <summary>Seedable random numbers. Int ranges exclude the top, float ranges include it.</summary>
public sealed class Rng(int seed)
{
    private System.Random _r = new(seed);

    public void Reseed(int seed) => _r = new System.Random(seed);
    /// <summary>
    /// An empty or reversed range returns the minimum without using up a draw: Range(5, 5) is 5.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : _r.Next(minInclusive, maxExclusive);
    public float Range(float minInclusive, float maxInclusive)
        => minInclusive + (maxInclusive - minInclusive) * Value;
    /// <summary>A value in [0, 1], both ends included.</summary>
    public float Value => (float)(_r.Next(0, (1 << 24) + 1) / (double)(1 << 24));
    public Vector2 InsideUnitCircle
    {
        get
        {
            // The square root spreads points evenly by area: Value 0.25 gives radius 0.5, and that
            // circle holds a quarter of the area.
            float a = Range(0f, MathF.Tau), r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
    public Vector3 OnUnitSphere
    {
        get
        {
            // Bands of equal height on a sphere have equal area, so an even z gives an even
            // spread.
            float z = Range(-1f, 1f), a = Range(0f, MathF.Tau), r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        }
    }
    public Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);
    public bool Chance(float probability) => Value < probability;
}

/// <summary>Random numbers of the current engine.</summary>
public static class Rand
{
    private static Rng S => Engine.Current.Random;
    public static int Range(int minInclusive, int maxExclusive) => S.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => S.Range(minInclusive, maxInclusive);
    public static float Value => S.Value;
    public static Vector2 InsideUnitCircle => S.InsideUnitCircle;
    public static Vector3 InsideUnitSphere => S.InsideUnitSphere;
    public static Vector3 OnUnitSphere => S.OnUnitSphere;
    public static void InitState(int seed) => S.Reseed(seed);
}

/// <summary>Cryptographically strong random bytes.</summary>
public static class SecureBytes
{
    public static void Fill(Span<byte> buffer) => RandomNumberGenerator.Fill(buffer);
    public static byte[] Get(int count) => RandomNumberGenerator.GetBytes(count);
}
