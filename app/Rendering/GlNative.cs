using System.Runtime.InteropServices;

namespace Stickshot.App.Rendering;

/// <summary>
/// The two OpenGL calls raylib does not expose: waiting for the GPU after the shadow pass (much faster under
/// software GL) and clearing only depth. Both do nothing where the GL library cannot be found.
/// </summary>
internal static unsafe class GlNative
{
    const uint DepthBufferBit = 0x00000100;
    static readonly delegate* unmanaged<void> s_finish;
    static readonly delegate* unmanaged<uint, void> s_clear;
    static readonly delegate* unmanaged<uint, byte*> s_getString;
    static bool? s_software;

    static GlNative()
    {
        string name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var lib)) return;
        if (NativeLibrary.TryGetExport(lib, "glFinish", out var f)) s_finish = (delegate* unmanaged<void>)f;
        if (NativeLibrary.TryGetExport(lib, "glClear", out var c)) s_clear = (delegate* unmanaged<uint, void>)c;
        if (NativeLibrary.TryGetExport(lib, "glGetString", out var g)) s_getString = (delegate* unmanaged<uint, byte*>)g;
    }

    /// <summary>Only worth it under a software renderer, where it lets the shadow pass finish before the main pass.</summary>
    public static void Finish()
    {
        if (s_finish != null && IsSoftware) s_finish();
    }

    /// <summary>True under a software OpenGL (llvmpipe, softpipe, SwiftShader); asked once, with a context current.</summary>
    public static bool IsSoftware
    {
        get
        {
            if (s_software is { } known) return known;
            string renderer = "";
            if (s_getString != null)
            {
                var p = s_getString(0x1F01); // GL_RENDERER
                if (p != null) renderer = Marshal.PtrToStringUTF8((nint)p) ?? "";
            }
            bool software = renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);
            s_software = software;
            return software;
        }
    }

    public static bool ClearDepth()
    {
        if (s_clear == null) return false;
        s_clear(DepthBufferBit);
        return true;
    }
}
