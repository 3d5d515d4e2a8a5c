namespace Host.Desktop.Rendering;

/// <summary>
/// The lit surface shader: diffuse from up to eight lights, hemispheric ambient, a soft highlight, emission and fog.
/// Everything is evaluated per vertex: the models are smooth, low-poly primitives, and under a software renderer the
/// per-pixel cost is what decides the frame rate, so the fragment stage is as cheap as raylib's own (one colour plus
/// another, no texture fetch); textured surfaces add the shoulder and fog per pixel.
/// </summary>
internal static class Shaders
{
    public const int MaxLights = 8;

    /// <summary>The source of one of the two variants: untextured surfaces, or textured ones (shaped per pixel).</summary>
    public static string Vertex(bool textured) => textured ? LitVertex.Replace("#version 330\n", "#version 330\n#define TEXTURED\n", StringComparison.Ordinal) : LitVertex;
    public static string Fragment(bool textured) => textured ? LitFragment.Replace("#version 330\n", "#version 330\n#define TEXTURED\n", StringComparison.Ordinal) : LitFragment;

    // the variants differ by a define, not by a uniform: a software renderer runs both sides of a branch
    private const string LitVertex = """
        #version 330
        #define MAX_LIGHTS 8
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform int unlit;
        uniform vec2 texScale;
        uniform vec2 texOffset;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform int lightCount;
        uniform vec4 lightPos[MAX_LIGHTS];
        uniform vec4 lightDir[MAX_LIGHTS];
        uniform vec4 lightColor[MAX_LIGHTS];
        uniform vec3 viewPos;
        uniform vec4 fog;
        uniform vec3 fogColor;
        uniform vec3 emission;
        out vec2 fragTexCoord;
        out vec4 fragMul;
        out vec4 fragAdd;
        void main()
        {
            vec3 p = vec3(matModel * vec4(vertexPosition, 1.0));
            // texture scale and offset act in v-up space like the engine's uv
            vec2 uv = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y) * texScale + texOffset;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            vec4 base = colDiffuse * vertexColor;
            vec3 light = vec3(1.0);
            vec3 spec = vec3(0.0);
            if (unlit == 0)
            {
                vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                vec3 v = normalize(viewPos - p);
                light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                for (int i = 0; i < MAX_LIGHTS; i++)
                {
                    if (i >= lightCount) break;
                    vec3 l;
                    float atten = 1.0;
                    if (lightPos[i].w < 0.5)
                        l = -lightDir[i].xyz;
                    else
                    {
                        vec3 d = lightPos[i].xyz - p;
                        float dist = length(d);
                        l = d / max(dist, 1e-4);
                        float k = clamp(1.0 - dist / max(lightColor[i].a, 1e-3), 0.0, 1.0);
                        atten = k * k;
                        if (lightPos[i].w > 1.5)
                            atten *= smoothstep(lightDir[i].w, mix(lightDir[i].w, 1.0, 0.25), dot(-l, lightDir[i].xyz));
                    }
                    float nl = dot(n, l);
                    light += lightColor[i].rgb * (max(nl, 0.0) * atten);
                    // x^24 by squaring: pow() is costly in a software renderer
                    float s = max(dot(n, normalize(l + v)), 0.0);
                    float s2 = s * s; float s4 = s2 * s2; float s8 = s4 * s4;
                    spec += lightColor[i].rgb * (s8 * s8 * s8 * 0.15 * atten * step(0.0, nl));
                }
            }
            vec3 lit = base.rgb * light;
            vec3 add = spec + emission;
            float dist = fog.y * length(viewPos - p);
            float f = fog.x > 0.0 ? clamp(exp(-dist * dist), 0.0, 1.0) : 1.0;
        #ifdef TEXTURED
            // the texel decides where the shoulder bites: shaped and fogged per pixel
            fragMul = vec4(lit, base.a);
            fragAdd = vec4(add, f);
        #else
            // one colour over the face: the shoulder is taken per vertex like the light, and the fog folded in,
            // mix(fogColor, texel * c, f) = texel * (c f) + fogColor (1 - f), so the pixels only multiply and add
            vec3 colour = lit + add;
            vec3 over = max(colour - 0.8, 0.0);
            vec3 shaped = min(colour, 0.8) + (1.0 - exp(-over * 5.0)) * 0.2;
            fragMul = vec4(shaped * f, base.a);
            fragAdd = vec4(fogColor * (1.0 - f), 1.0);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragMul;
        in vec4 fragAdd;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 t = texture(texture0, fragTexCoord);
            vec3 colour = t.rgb * fragMul.rgb + fragAdd.rgb;
            // a soft shoulder instead of a hard clip keeps bright, lit colours from washing out
            vec3 over = max(colour - 0.8, 0.0);
            colour = min(colour, 0.8) + (1.0 - exp(-over * 5.0)) * 0.2;
            finalColor = vec4(mix(fogColor, colour, fragAdd.a), t.a * fragMul.a);
        #else
            // untextured: no texel to fetch, one add per pixel (cheaper than raylib's default shader)
            finalColor = vec4(fragMul.rgb + fragAdd.rgb, fragMul.a);
        #endif
        }
        """;
    /// <summary>
    /// The sky bands: the colour interpolated between the band edges and nothing else per pixel (no texel, no
    /// tint), since the sky covers whatever the meshes left and under a software renderer that is most of the frame.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
