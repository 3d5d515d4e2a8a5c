namespace Host.Desktop.Rendering;

/// <summary>
/// The lit surface shader: diffuse from up to eight lights, hemispheric ambient, a soft highlight, emission and fog.
/// Lighting is evaluated per vertex: the models are smooth, low-poly primitives, and under a software renderer the
/// per-pixel cost is what decides the frame rate, so the fragment stage stays as cheap as raylib's own.
/// </summary>
internal static class Shaders
{
    public const int MaxLights = 8;

    public const string LitVertex = """
        #version 330
        #define MAX_LIGHTS 8
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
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
        uniform vec3 emission;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec4 fragLight;
        out vec3 fragAdd;
        void main()
        {
            vec3 p = vec3(matModel * vec4(vertexPosition, 1.0));
            // texture scale and offset act in v-up space like the engine's uv
            vec2 uv = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y) * texScale + texOffset;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            fragColor = vertexColor;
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
                    float diff = max(dot(n, l), 0.0);
                    light += lightColor[i].rgb * diff * atten;
                    vec3 h = normalize(l + v);
                    spec += lightColor[i].rgb * pow(max(dot(n, h), 0.0), 24.0) * 0.15 * atten * step(0.0, dot(n, l));
                }
            }
            // few varyings: interpolation is a per-pixel cost under a software renderer
            float f = fog.x > 0.0 ? clamp(exp(-pow(fog.y * length(viewPos - p), 2.0)), 0.0, 1.0) : 1.0;
            fragLight = vec4(light, f);
            fragAdd = spec + emission;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec4 fragLight;
        in vec3 fragAdd;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 colour = base.rgb * fragLight.rgb + fragAdd;
            // a soft shoulder instead of a hard clip keeps bright, lit colours from washing out
            vec3 over = max(colour - 0.8, 0.0);
            colour = min(colour, 0.8) + (1.0 - exp(-over * 5.0)) * 0.2;
            finalColor = vec4(mix(fogColor, colour, fragLight.a), base.a);
        }
        """;
}
