/*
 * Builds the sky's colour from nothing but a view direction per pixel, using two GLSL stages held
 * as constant strings. The vertex stage hands over that direction as dir, whose name and type must
 * match in both stages. The fragment stage paints back to front into one running colour, so the
 * order of its blocks decides what hides what. Strengths come packed in the bodies and clouds
 * uniforms, and a sun, moon, star or cover strength of zero skips that layer's work.
 */
namespace Host.Desktop.Rendering;

/// <summary>
/// The sky dome's shader: a gradient by elevation, the sun with its glow, the moon, stars and drifting clouds from
/// one tiling noise texture. One full-view quad at the far end, drawn only where no mesh covered the
/// pixel, so its per-pixel work stays small under a software renderer (one texture fetch, no pow or sin).
/// </summary>
internal static class SkyShaders
{
    /// <summary>
    /// The direction is left unnormalized because it has to interpolate linearly across the quad;
    /// the fragment stage normalizes it per pixel. vertexPosition and eye must share one space, or
    /// the subtraction gives no view direction.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 eye;
        out vec3 dir;
        void main()
        {
            dir = vertexPosition - eye;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// toSun and toMoon must be unit vectors, since their dot products with d are compared as
    /// cosines: the sun's disc fades in from 0.99930 to 0.99955, about 2.1 to 1.7 degrees from its
    /// centre. Repeated squaring builds the glows, so s64 starts as s^32 and is squared once more.
    /// The sun's s is computed outside its block because the clouds reuse it for their lit edge.
    /// Cover 0.5 gives lo = 0.525, so cloud appears as noise rises from 0.445 to 0.745. Clouds mix
    /// in after sun, moon and stars to cover them; the flash comes last and brightens everything.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 dir;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform vec3 toSun;
        uniform vec3 toMoon;
        uniform vec3 sunColor;
        uniform vec4 bodies;   // sun, moon, stars, flash
        uniform vec4 clouds;   // cover, offset x, offset y, detail offset
        uniform vec3 cloudColor;
        uniform sampler2D texture0;
        out vec4 finalColor;

        // no sin or pow here: a software renderer pays dearly for both, so powers are taken by squaring
        float hash(vec2 p)
        {
            vec3 q = fract(vec3(p.xyx) * 0.1031);
            q += dot(q, q.yzx + 33.33);
            return fract((q.x + q.y) * q.z);
        }

        void main()
        {
            vec3 d = normalize(dir);
            float e = d.y;
            vec3 col = e > 0.0 ? mix(skyHorizon, skyTop, sqrt(e)) : mix(skyHorizon, skyBottom, clamp(-e * 4.0, 0.0, 1.0));
            if (bodies.z > 0.01 && e > 0.02)
            {
                vec2 g = d.xz / (e + 0.35) * 90.0;
                vec2 cell = floor(g);
                float h = hash(cell);
                if (h > 0.975)
                {
                    vec2 at = cell + vec2(hash(cell + 7.1), hash(cell + 3.7));
                    float s = 1.0 - smoothstep(0.0, 0.09 + (h - 0.975) * 4.0, length(g - at) * 0.25);
                    col += vec3(0.9, 0.93, 1.0) * s * bodies.z * clamp(e * 4.0, 0.0, 1.0);
                }
            }
            float s = max(dot(d, toSun), 0.0);
            if (bodies.x > 0.0 && s > 0.5)
            {
                float s2 = s * s; float s4 = s2 * s2; float s8 = s4 * s4; float s16 = s8 * s8; float s64 = s16 * s16; s64 *= s64;
                col += sunColor * (s4 * s2 * 0.22 + s64 * s16 * 0.5) * bodies.x;
                col = mix(col, vec3(1.0, 0.98, 0.88), smoothstep(0.99930, 0.99955, s) * bodies.x);
            }
            if (bodies.y > 0.0)
            {
                float m = max(dot(d, toMoon), 0.0);
                if (m > 0.9)
                {
                    float m2 = m * m; float m4 = m2 * m2; float m16 = m4 * m4; m16 *= m16; float m128 = m16 * m16; m128 *= m128; m128 *= m128;
                    col += vec3(0.45, 0.55, 0.85) * m128 * 0.35 * bodies.y;
                    col = mix(col, vec3(0.93, 0.95, 1.0), smoothstep(0.99955, 0.99972, m) * bodies.y);
                }
            }
            if (e > -0.03 && clouds.x > 0.01)
            {
                vec2 uv = d.xz / (max(e, 0.0) + 0.1) * 0.09;
                // one fetch: the noise already holds five octaves; the detail offset shifts the lookup a little
                float n = texture(texture0, uv + clouds.yz + vec2(clouds.w * 0.05, 0.0)).r;
                float lo = 1.0 - clouds.x * 0.95;
                float c = smoothstep(lo - 0.08, lo + 0.22, n) * clamp((e + 0.03) * 6.6, 0.0, 1.0);
                vec3 cc = cloudColor * (0.78 + 0.4 * n);
                if (bodies.x > 0.0) { float s2 = s * s; cc += sunColor * (s2 * s2 * 0.25 * bodies.x); }
                col = mix(col, cc, c * 0.96);
            }
            col += vec3(0.75, 0.8, 1.0) * bodies.w * 0.35;
            finalColor = vec4(col, 1.0);
        }
        """;
}
