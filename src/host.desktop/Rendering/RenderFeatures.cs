namespace Host.Desktop.Rendering;

/// <summary>
/// Parts of the desktop drawing that can be switched off one by one, to see what each costs (benchmarks).
/// </summary>
[Flags]
public enum RenderFeatures
{
    None = 0,
    /// <summary>The sky gradient behind the meshes (otherwise the horizon colour alone).</summary>
    Sky = 1,
    /// <summary>Blob shadows under objects.</summary>
    BlobShadows = 2,
    /// <summary>Distance fog in the lit shader.</summary>
    Fog = 4,
    /// <summary>Material textures (otherwise white).</summary>
    Textures = 8,
    /// <summary>The lighting shader (otherwise raylib's default shader).</summary>
    LitShader = 16,
    /// <summary>Transparent meshes, sprites, text meshes, lines, trails and particles.</summary>
    Transparent = 32,
    /// <summary>Screen-space UI painters.</summary>
    Ui = 64,
    /// <summary>Opaque meshes.</summary>
    Opaque = 128,
    /// <summary>Rain, snow, splashes and lightning of the sky manager.</summary>
    Weather = 256,
    All = Sky | BlobShadows | Fog | Textures | LitShader | Transparent | Ui | Opaque | Weather,
}
