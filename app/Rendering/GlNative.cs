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

    static GlNative()
    {
        string name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var lib)) return;
        if (NativeLibrary.TryGetExport(lib, "glFinish", out var f)) s_finish = (delegate* unmanaged<void>)f;
        if (NativeLibrary.TryGetExport(lib, "glClear", out var c)) s_clear = (delegate* unmanaged<uint, void>)c;
    }

    /// <summary>Only worth it under a software renderer, where it lets the shadow pass finish before the main pass.</summary>
    public static void Finish()
    {
        if (s_finish != null) s_finish();
    }

    public static bool ClearDepth()
    {
        if (s_clear == null) return false;
        s_clear(DepthBufferBit);
        return true;
    }
}
