using Engine.Rendering;

namespace Stickshot.App.Rendering;

/// <summary>
/// The GLSL of the 3D view: the surface program, built once per <see cref="SurfaceShading"/> with what it does compiled
/// in (for single and for instanced draws), and the shadow depth program.
/// </summary>
/// <remarks>
/// Software GL (llvmpipe) runs both sides of every <c>if</c> for a block of pixels and always evaluates both arms of a
/// <c>?:</c>, so a switch made with a uniform costs as much as everything it switches between. Each case is therefore
/// a program of its own: a plain material samples no texture, an unlit one computes no light, the fog formula and the
/// shadow filter are the frame's own.
/// </remarks>
internal static class Shaders
{
    const string SurfaceVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        // One model matrix per instance.
        layout(location = MODEL_LOCATION) in mat4 instanceModel;
        uniform mat4 viewProjection;
        #else
        uniform mat4 mvp;
        uniform mat4 matModel;
        #endif
        out vec3 fragPosition;
        out vec4 fragColor;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        #ifdef LIT
        #ifndef INSTANCED
        uniform mat4 matNormal;
        #endif
        out vec3 fragNormal;
        #endif
        #ifdef SHADOWED
        uniform mat4 lightVP;
        out vec4 fragShadow;
        #endif
        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
        #endif
            fragPosition = world.xyz;
            fragColor = vertexColor;
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
        #ifdef LIT
        #ifdef INSTANCED
            // The fragment only asks which side of its face the normal points to: turned by the model matrix itself,
            // a normal that points out of its face still does, whatever the matrix (no inverse needed per vertex).
            fragNormal = normalize(mat3(instanceModel) * vertexNormal);
        #else
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #endif
        #endif
        #ifdef SHADOWED
            fragShadow = lightVP * world;
        #endif
        #ifdef INSTANCED
            gl_Position = viewProjection * world;
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    const string SurfaceFragment = """
        in vec3 fragPosition;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        #ifdef LIT
        in vec3 fragNormal;
        uniform vec3 lightDir;        // the way the light travels
        uniform vec3 lightColor;      // colour times intensity
        uniform vec3 ambientColor;
        #endif
        #if FOG_MODE != 0
        uniform vec3 fogColor;
        uniform vec3 fogParams;       // start, end, density
        #endif
        #ifdef SHADOWED
        in vec4 fragShadow;
        #ifdef SHADOW_COMPARE
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform float shadowStrength;
        uniform float shadowTexel;
        #endif
        out vec4 finalColor;

        #ifdef SHADOWED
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
            float bias = max(0.004 * (1.0 - dot(n, -lightDir)), 0.0012);
            float z = p.z - bias;
        #ifdef SHADOW_SOFT
            // Four filtered taps a texel and a half apart: a soft edge some three texels wide.
            float d = 0.75 * shadowTexel;
            float lit = 0.25 * (shadowTap(p.xy + vec2(-d, -d), z) + shadowTap(p.xy + vec2(d, -d), z)
                              + shadowTap(p.xy + vec2(-d, d), z) + shadowTap(p.xy + vec2(d, d), z));
        #else
            float lit = shadowTap(p.xy, z);
        #endif
            // Shadows fade out towards the edge of the map instead of stopping on a line, and beyond it there are none.
            vec2 edge = abs(p.xy * 2.0 - 1.0);
            lit = mix(lit, 1.0, smoothstep(0.85, 1.0, max(edge.x, edge.y)));
            return p.z > 1.0 ? 1.0 : lit;
        }
        #endif

        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
            vec3 col = base.rgb;
        #ifdef LIT
            // Flat shading: one normal per triangle from the screen-space slope of the surface,
            // turned to the side the mesh normal points to.
            vec3 n = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
            if (dot(n, fragNormal) < 0.0) n = -n;
            float ndl = max(dot(n, -lightDir), 0.0);
        #ifdef SHADOWED
            ndl *= mix(1.0, litFraction(n), shadowStrength);
        #endif
            // Soft ambient: full from the sky, a little less from below and from the sides.
            vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
            col = base.rgb * (ambient + lightColor * ndl);
        #endif
        #if FOG_MODE == 1
            float fog = clamp((length(fragPosition - viewPos) - fogParams.x) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
        #elif FOG_MODE == 2
            float fog = 1.0 - exp(-fogParams.z * length(fragPosition - viewPos));
        #elif FOG_MODE == 3
            float fd = fogParams.z * length(fragPosition - viewPos);
            float fog = 1.0 - exp(-fd * fd);
        #endif
        #if FOG_MODE != 0
            col = mix(col, fogColor, fog);
        #endif
            finalColor = vec4(col, base.a);
        }
        """;

    /// <summary>The vertex and fragment source of the surface program for <paramref name="shading"/>.</summary>
    /// <param name="depthComparison">The shadow map is sampled with filtered depth comparison (a shadow sampler).</param>
    /// <param name="instanced">The model matrix comes per instance from <see cref="InstanceBuffer"/> (and the camera's
    /// view and projection in <c>viewProjection</c>) instead of from raylib's per-draw uniforms.</param>
    public static (string Vertex, string Fragment) Surface(SurfaceShading shading, bool depthComparison, bool instanced = false)
    {
        var defines = "#version 330\n";
        if (instanced) defines += $"#define INSTANCED 1\n#define MODEL_LOCATION {InstanceBuffer.ModelLocation}\n";
        if (shading.Textured) defines += "#define TEXTURED 1\n";
        if (shading.Lit) defines += "#define LIT 1\n";
        if (shading.Shadow != ShadowFilter.None)
        {
            defines += "#define SHADOWED 1\n";
            if (shading.Shadow == ShadowFilter.Soft) defines += "#define SHADOW_SOFT 1\n";
            if (depthComparison) defines += "#define SHADOW_COMPARE 1\n";
        }
        defines += $"#define FOG_MODE {(int)shading.Fog}\n";
        return (defines + SurfaceVertex, defines + SurfaceFragment);
    }

    /// <summary>A quad over the whole window, for passes that work on a finished picture.</summary>
    public const string FullScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Edge smoothing over a picture drawn with one sample a pixel (FXAA): where the brightness of the four diagonal
    /// neighbours changes across the pixel, the picture is read twice more along the edge (perpendicular to that
    /// change, farther the longer the edge looks) and the two reads blended. Two reads rather than four: under
    /// software GL each read of the whole picture costs about as much as a tenth of the level's shading, and the
    /// wider pair changed little on this game's edges. The picture is exactly the window's size: pixel and texel coincide.
    /// </summary>
    public const string FxaaFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;           // one texel in texture coordinates
        out vec4 finalColor;

        const vec3 toLuma = vec3(0.299, 0.587, 0.114);

        float lumaAt(ivec2 p, ivec2 last) { return dot(texelFetch(texture0, clamp(p, ivec2(0), last), 0).rgb, toLuma); }

        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            ivec2 last = textureSize(texture0, 0) - 1;
            float ul = lumaAt(p + ivec2(-1, 1), last), ur = lumaAt(p + ivec2(1, 1), last);
            float dl = lumaAt(p + ivec2(-1, -1), last), dr = lumaAt(p + ivec2(1, -1), last);
            // The brightness change across the pixel; the edge runs across it.
            float gx = (ur + dr) - (ul + dl), gy = (ul + ur) - (dl + dr);
            vec2 dir = vec2(-gy, gx);
            float reduce = max((ul + ur + dl + dr) * (0.25 / 8.0), 1.0 / 128.0);
            dir *= 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir, vec2(-8.0), vec2(8.0)) * texel;
            vec2 uv = gl_FragCoord.xy * texel;
            vec3 along = 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)).rgb + texture(texture0, uv + dir * (1.0 / 6.0)).rgb);
            finalColor = vec4(along, 1.0);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>The shadow depth program for instanced draws: the model matrix per instance, the light's view and projection in <c>viewProjection</c>.</summary>
    public static readonly string DepthVertexInstanced = $$"""
        #version 330
        in vec3 vertexPosition;
        layout(location = {{InstanceBuffer.ModelLocation}}) in mat4 instanceModel;
        uniform mat4 viewProjection;
        void main() { gl_Position = viewProjection * (instanceModel * vec4(vertexPosition, 1.0)); }
        """;

    public const string DepthFragment = """
        #version 330
        void main() { }
        """;
}

/// <summary>How a surface's shadow is looked up: not at all, one filtered tap, or four for a soft edge.</summary>
internal enum ShadowFilter { None, Hard, Soft }

/// <summary>What one surface program is built for (see <see cref="Shaders.Surface"/>).</summary>
internal readonly record struct SurfaceShading(bool Lit, bool Textured, FogMode Fog, ShadowFilter Shadow)
{
    /// <summary>How many distinct shadings there are: an index for each in <see cref="Index"/>.</summary>
    public const int Count = 2 * 2 * 4 * 3;

    public int Index => ((Lit ? 1 : 0) * 2 + (Textured ? 1 : 0)) * 12 + (int)Fog * 3 + (int)Shadow;
}
