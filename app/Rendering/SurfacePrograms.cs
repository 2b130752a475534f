using System.Numerics;
using Raylib_cs;

namespace Stickshot.App.Rendering;

/// <summary>The light, fog and shadow values every surface program of a frame shares.</summary>
internal struct FrameLighting
{
    public Vector3 LightDirection, LightColor, Ambient, ViewPosition, FogColor, FogParams;
    public float ShadowStrength, ShadowTexel;
    public Matrix4x4 LightViewProjection;
}

/// <summary>
/// The surface programs, one per <see cref="SurfaceShading"/> for single draws and one for instanced draws, compiled
/// the first time a shading is drawn. Each receives the frame's lighting (and, instanced, the camera's view and
/// projection) when it is first used after they changed (a new frame or camera), so that switching between them costs
/// no more than a bind.
/// </summary>
internal sealed class SurfacePrograms : IDisposable
{
    /// <summary>The shadow map's texture unit.</summary>
    public const int ShadowMapSlot = 10;

    sealed class Program
    {
        public Shader Shader;
        public int LightDir, LightColor, Ambient, ViewPos, FogColor, FogParams, ShadowMap, ShadowStrength, ShadowTexel, LightVP, ViewProjection;
        public int Generation = -1;
    }

    readonly Program?[] _programs = new Program?[SurfaceShading.Count * 2];
    readonly bool _depthComparison;
    FrameLighting _lighting;
    Matrix4x4 _viewProjection = Matrix4x4.Identity;
    int _generation;

    /// <param name="depthComparison">The shadow map is sampled with filtered depth comparison.</param>
    public SurfacePrograms(bool depthComparison) => _depthComparison = depthComparison;

    /// <summary>Programs compiled so far.</summary>
    public int CompiledCount { get; private set; }

    /// <summary>Sets the lighting that every program gets before its next draw.</summary>
    public void SetLighting(in FrameLighting lighting)
    {
        _lighting = lighting;
        _generation++;
    }

    /// <summary>Sets the camera's view and projection (raylib's column-major convention) that instanced programs get before their next draw.</summary>
    public void SetViewProjection(in Matrix4x4 viewProjection)
    {
        if (viewProjection == _viewProjection) return;
        _viewProjection = viewProjection;
        _generation++;
    }

    /// <summary>The program for <paramref name="shading"/>, with the current lighting in its uniforms.</summary>
    /// <param name="instanced">The program for instanced draws (<see cref="InstanceBuffer"/>).</param>
    public Shader Get(SurfaceShading shading, bool instanced = false)
    {
        var p = _programs[shading.Index * 2 + (instanced ? 1 : 0)] ??= Compile(shading, instanced);
        if (p.Generation != _generation)
        {
            p.Generation = _generation;
            Upload(p);
        }
        return p.Shader;
    }

    Program Compile(SurfaceShading shading, bool instanced)
    {
        var (vertex, fragment) = Shaders.Surface(shading, _depthComparison, instanced);
        var s = Raylib.LoadShaderFromMemory(vertex, fragment);
        CompiledCount++;
        // raylib hands back its default program when one does not compile: say so, or the fault only shows as odd colours.
        if (s.Id == Rlgl.GetShaderIdDefault()) Engine.Log.Error("The surface program for {0} did not compile; those surfaces are drawn unlit.", shading);
        // Uniforms a variant does without are compiled out; their locations are −1 and raylib skips them.
        return new Program
        {
            Shader = s,
            LightDir = Raylib.GetShaderLocation(s, "lightDir"),
            LightColor = Raylib.GetShaderLocation(s, "lightColor"),
            Ambient = Raylib.GetShaderLocation(s, "ambientColor"),
            ViewPos = Raylib.GetShaderLocation(s, "viewPos"),
            FogColor = Raylib.GetShaderLocation(s, "fogColor"),
            FogParams = Raylib.GetShaderLocation(s, "fogParams"),
            ShadowMap = Raylib.GetShaderLocation(s, "shadowMap"),
            ShadowStrength = Raylib.GetShaderLocation(s, "shadowStrength"),
            ShadowTexel = Raylib.GetShaderLocation(s, "shadowTexel"),
            LightVP = Raylib.GetShaderLocation(s, "lightVP"),
            ViewProjection = Raylib.GetShaderLocation(s, "viewProjection"),
        };
    }

    void Upload(Program p)
    {
        var s = p.Shader;
        ref readonly var l = ref _lighting;
        Raylib.SetShaderValue(s, p.LightDir, l.LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.LightColor, l.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.Ambient, l.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.ViewPos, l.ViewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.FogColor, l.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.FogParams, l.FogParams, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.ShadowMap, ShadowMapSlot, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(s, p.ShadowStrength, l.ShadowStrength, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, p.ShadowTexel, l.ShadowTexel, ShaderUniformDataType.Float);
        if (p.LightVP >= 0) Raylib.SetShaderValueMatrix(s, p.LightVP, RaylibConvert.ToRaylib(l.LightViewProjection));
        if (p.ViewProjection >= 0) Raylib.SetShaderValueMatrix(s, p.ViewProjection, _viewProjection);
    }

    public void Dispose()
    {
        for (int i = 0; i < _programs.Length; i++)
        {
            if (_programs[i] is { } p) Raylib.UnloadShader(p.Shader);
            _programs[i] = null;
        }
    }
}
