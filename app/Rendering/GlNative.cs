using System.Runtime.InteropServices;

namespace Stickshot.App.Rendering;

/// <summary>
/// The OpenGL calls raylib does not expose: waiting for the GPU after the shadow pass (much faster under software
/// GL), clearing only depth, and switching a depth texture to filtered depth comparison. Each does nothing where
/// the GL library cannot be found.
/// </summary>
internal static unsafe class GlNative
{
    const uint DepthBufferBit = 0x00000100;
    static readonly delegate* unmanaged<void> s_finish;
    static readonly delegate* unmanaged<uint, void> s_clear;
    static readonly delegate* unmanaged<uint, byte*> s_getString;
    static readonly delegate* unmanaged<uint, uint, void> s_bindTexture;
    static readonly delegate* unmanaged<uint, uint, int, void> s_texParameteri;
    static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> s_blit;
    static readonly delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void> s_copyImage;
    static bool? s_software;

    /// <summary>The system's GL library, or 0 where it cannot be found.</summary>
    internal static readonly nint Library;

    static GlNative()
    {
        string name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var lib)) return;
        Library = lib;
        if (NativeLibrary.TryGetExport(lib, "glFinish", out var f)) s_finish = (delegate* unmanaged<void>)f;
        if (NativeLibrary.TryGetExport(lib, "glClear", out var c)) s_clear = (delegate* unmanaged<uint, void>)c;
        if (NativeLibrary.TryGetExport(lib, "glGetString", out var g)) s_getString = (delegate* unmanaged<uint, byte*>)g;
        if (NativeLibrary.TryGetExport(lib, "glBindTexture", out var b)) s_bindTexture = (delegate* unmanaged<uint, uint, void>)b;
        if (NativeLibrary.TryGetExport(lib, "glTexParameteri", out var t)) s_texParameteri = (delegate* unmanaged<uint, uint, int, void>)t;
        s_blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Function(lib, "glBlitFramebuffer");
        s_copyImage = (delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void>)Function(lib, "glCopyImageSubData");
    }

    // Newer GL entry points are not always exported by the library itself: ask the platform's loader for them.
    internal static nint Function(nint lib, string name)
    {
        if (NativeLibrary.TryGetExport(lib, name, out var f)) return f;
        string loader = OperatingSystem.IsWindows() ? "wglGetProcAddress" : "glXGetProcAddressARB";
        if (OperatingSystem.IsMacOS() || !NativeLibrary.TryGetExport(lib, loader, out var get)) return 0;
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            if (OperatingSystem.IsWindows()) return (nint)((delegate* unmanaged[Stdcall]<byte*, void*>)get)(p);
            return (nint)((delegate* unmanaged<byte*, void*>)get)(p);
        }
    }

    /// <summary>Whether depth can be copied from one framebuffer (or texture) to another.</summary>
    public static bool CanCopyDepth => s_blit != null || s_copyImage != null;

    /// <summary>Copies a rectangle of a texture to the same place in another of the same format; false where GL cannot (use <see cref="CopyDepth"/>).</summary>
    public static bool CopyTexture(uint source, uint target, int x, int y, int width, int height)
    {
        if (s_copyImage == null) return false;
        const uint Texture2D = 0x0DE1;
        s_copyImage(source, Texture2D, 0, x, y, 0, target, Texture2D, 0, x, y, 0, width, height, 1);
        return true;
    }

    /// <summary>Copies a rectangle of the depth of the framebuffer bound for reading into the one bound for drawing, texel for texel.</summary>
    public static void CopyDepth(int x0, int y0, int x1, int y1)
    {
        const uint DepthBufferBit = 0x100, Nearest = 0x2600;
        if (s_blit != null) s_blit(x0, y0, x1, y1, x0, y0, x1, y1, DepthBufferBit, Nearest);
    }

    /// <summary>Only worth it under a software renderer, where it lets the shadow pass finish before the main pass.</summary>
    public static void Finish()
    {
        if (s_finish != null && IsSoftware) s_finish();
    }

    /// <summary>Waits for the GPU to finish what it was given, on any GPU (for timing a pass).</summary>
    public static void FinishAlways()
    {
        if (s_finish != null) s_finish();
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

    /// <summary>
    /// Makes a depth texture answer "is this depth nearer than the stored one" with the four nearest texels blended
    /// (a shadow sampler with linear filtering): shadow edges come out smooth instead of in texel-sized steps.
    /// False where it cannot be done; the texture is left as it was.
    /// </summary>
    public static bool UseDepthComparison(uint texture)
    {
        if (s_bindTexture == null || s_texParameteri == null) return false;
        const uint Texture2D = 0x0DE1, MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803;
        const uint CompareMode = 0x884C, CompareFunc = 0x884D;
        const int Linear = 0x2601, ClampToEdge = 0x812F, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;
        s_bindTexture(Texture2D, texture);
        s_texParameteri(Texture2D, MinFilter, Linear);
        s_texParameteri(Texture2D, MagFilter, Linear);
        s_texParameteri(Texture2D, WrapS, ClampToEdge);
        s_texParameteri(Texture2D, WrapT, ClampToEdge);
        s_texParameteri(Texture2D, CompareMode, CompareRefToTexture);
        s_texParameteri(Texture2D, CompareFunc, LessOrEqual);
        s_bindTexture(Texture2D, 0);
        return true;
    }

    public static bool ClearDepth()
    {
        if (s_clear == null) return false;
        s_clear(DepthBufferBit);
        return true;
    }
}
