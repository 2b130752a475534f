/*
 * Holds GLSL 3.30 source as strings and compiles nothing itself. Shadows take two passes: the
 * depth pair first draws the scene from the light into a depth map, then the lit pair draws it
 * from the camera and compares each fragment's light-space depth with that map. The lit fragment
 * text has two variants, chosen by a define inserted just after its version line, because GLSL
 * requires the version directive to come first.
 */
namespace Stickshot.App.Rendering;

/// <summary>The GLSL of the 3D view: one lit/unlit program with fog and a shadow map, and the shadow depth program.</summary>
internal static class Shaders
{
    /// <summary>
    /// Attribute and matrix names such as vertexPosition, mvp and matModel are raylib's default
    /// names, which it binds by itself; lightVP must be set by the caller. It is applied to the
    /// world position, so it must not include the model matrix. Each out here must match an in of
    /// LitFragment by name and type.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec4 fragShadow;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragShadow = lightVP * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Lighting expects a unit lightDir. The mesh normal only picks the side of the flat normal, so
    /// smoothed normals do not smooth the shading. Shadow bias grows as the surface turns from the
    /// light: 0.0012 until the dot falls below 0.7, then up to 0.004 edge-on, to keep surfaces from
    /// shadowing themselves. Points outside the map count as lit. Shadows dim only direct light,
    /// never ambient, which runs from 0.6 facing down to 1.0 facing up. Fog also covers unlit
    /// surfaces and leaves alpha alone; linear fog from 10 to 50 gives 0.25 at distance 20.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec4 fragShadow;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;        // the way the light travels
        uniform vec3 lightColor;      // colour times intensity
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform int fogMode;          // 0 off, 1 linear, 2 exponential, 3 exponential squared
        uniform vec3 fogColor;
        uniform vec3 fogParams;       // start, end, density
        #ifdef SHADOW_COMPARE
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform int shadowOn;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform int shadowSoft;
        uniform int unlit;
        out vec4 finalColor;

        // 1 where depth z is not behind what the light sees at uv. With depth comparison the four nearest texels
        // are compared and blended, so an edge is a smooth ramp instead of texel-sized steps.
        float shadowTap(vec2 uv, float z)
        {
        #ifdef SHADOW_COMPARE
            return texture(shadowMap, vec3(uv, z));
        #else
            return z > texture(shadowMap, uv).r ? 0.0 : 1.0;
        #endif
        }

        float litFraction(vec3 n)
        {
            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            if (p.z > 1.0 || p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0) return 1.0;
            float bias = max(0.004 * (1.0 - dot(n, -lightDir)), 0.0012);
            float z = p.z - bias;
            float lit;
            if (shadowSoft == 0) lit = shadowTap(p.xy, z);
            else
            {
                // Four filtered taps a texel and a half apart: a soft edge some three texels wide.
                float d = 0.75 * shadowTexel;
                lit = 0.25 * (shadowTap(p.xy + vec2(-d, -d), z) + shadowTap(p.xy + vec2(d, -d), z)
                            + shadowTap(p.xy + vec2(-d, d), z) + shadowTap(p.xy + vec2(d, d), z));
            }
            // Shadows fade out towards the edge of the map instead of stopping on a line.
            vec2 edge = abs(p.xy * 2.0 - 1.0);
            return mix(lit, 1.0, smoothstep(0.85, 1.0, max(edge.x, edge.y)));
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 col = base.rgb;
            if (unlit == 0)
            {
                // Flat shading: one normal per triangle from the screen-space slope of the surface,
                // turned to the side the mesh normal points to.
                vec3 n = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
                if (dot(n, fragNormal) < 0.0) n = -n;
                float ndl = max(dot(n, -lightDir), 0.0);
                float lit = shadowOn == 1 ? mix(1.0, litFraction(n), shadowStrength) : 1.0;
                // Soft ambient: full from the sky, a little less from below and from the sides.
                vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
                col = base.rgb * (ambient + lightColor * ndl * lit);
            }
            float dist = length(fragPosition - viewPos);
            float fog = 0.0;
            if (fogMode == 1) fog = clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
            else if (fogMode == 2) fog = 1.0 - exp(-fogParams.z * dist);
            else if (fogMode == 3) { float d = fogParams.z * dist; fog = 1.0 - exp(-d * d); }
            finalColor = vec4(mix(col, fogColor, fog), base.a);
        }
        """;

    /// <summary>The lit program for a shadow map sampled with filtered depth comparison.</summary>
    public static string WithShadowComparison(string fragment) =>
        fragment.Replace("#version 330\n", "#version 330\n#define SHADOW_COMPARE 1\n", StringComparison.Ordinal);

    /// <summary>
    /// For the depths to agree with fragShadow, mvp here must be the light's view-projection times
    /// the model matrix, using the same light matrix that the lit pass receives as lightVP.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The empty body is enough, since the GPU writes depth from gl_Position without it. No texture
    /// is read and nothing is discarded, so transparent texels cast shadows like solid ones.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        void main() { }
        """;
}
