using System.Numerics;
using Host;
using Host.Rendering;

namespace Game.Art;

/// <summary>Props put together from shared meshes and materials, one child object per piece.</summary>
public static class MeshParts
{
    /// <summary>Adds a child showing <paramref name="mesh"/> in <paramref name="mat"/>, placed in the parent's space (rotation in Euler degrees).</summary>
    public static GameObject Piece(Transform parent, string name, Mesh mesh, Material mat, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.Transform.LocalRotation = Rot.Euler(euler);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = mat;
        return go;
    }
}
