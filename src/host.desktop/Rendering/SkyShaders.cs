namespace Host.Desktop.Rendering;

/// <summary>
/// The sky dome's shader. The dome is a grid over the view whose vertices carry the sky's colour (gradient, sun and
/// moon glow) and the cloud layer's coordinates; a pixel only looks up the cloud noise once and blends the cloud in.
/// A software renderer pays for every per-pixel instruction, so everything that varies slowly is done per vertex.
/// </summary>
internal static class SkyShaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 uv;
        out vec4 sky;
        void main()
        {
            uv = vertexTexCoord;
            sky = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 uv;
        in vec4 sky;           // rgb: the sky, a: how much cloud may show here (none below the horizon)
        uniform vec3 cloudColor;
        uniform vec2 cover;    // the noise level clouds start at, and their overall opacity
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            float n = texture(texture0, uv).r;
            float c = smoothstep(cover.x - 0.08, cover.x + 0.22, n) * sky.a * cover.y;
            finalColor = vec4(mix(sky.rgb, cloudColor * (0.78 + 0.4 * n), c), 1.0);
        }
        """;
}
