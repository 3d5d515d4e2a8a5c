using System.Numerics;

namespace Host;

/// <summary>A half-line from <see cref="Origin"/> along <see cref="Direction"/> (cameras make unit directions).</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
