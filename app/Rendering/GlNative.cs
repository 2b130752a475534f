using System.Runtime.InteropServices;

namespace Stickshot.App.Rendering;

/// <summary>
/// The OpenGL calls raylib does not expose: waiting for the GPU after the shadow pass (much faster under software
/// GL), clearing only depth, switching a depth texture to filtered depth comparison, and the buffer and draw calls of
/// instanced drawing. Each does nothing where the GL library cannot be found.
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
    static readonly delegate* unmanaged<int, uint*, void> s_genBuffers;
    static readonly delegate* unmanaged<int, uint*, void> s_deleteBuffers;
    static readonly delegate* unmanaged<uint, uint, void> s_bindBuffer;
    static readonly delegate* unmanaged<uint, nint, void*, uint, void> s_bufferData;
    static readonly delegate* unmanaged<uint, nint, nint, void*, void> s_bufferSubData;
    static readonly delegate* unmanaged<uint, int, uint, byte, int, nint, void> s_vertexAttribPointer;
    static readonly delegate* unmanaged<uint, void> s_enableVertexAttribArray;
    static readonly delegate* unmanaged<uint, uint, void> s_vertexAttribDivisor;
    static readonly delegate* unmanaged<uint, int, uint, nint, int, void> s_drawElementsInstanced;
    static readonly delegate* unmanaged<uint, int, int, int, void> s_drawArraysInstanced;
    static readonly delegate* unmanaged<uint, int, uint, nint, int, uint, void> s_drawElementsInstancedBaseInstance;
    static readonly delegate* unmanaged<uint, int, int, int, uint, void> s_drawArraysInstancedBaseInstance;
    static readonly delegate* unmanaged<uint, int*, void> s_getIntegerv;
    static bool? s_software, s_baseInstance;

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
        s_genBuffers = (delegate* unmanaged<int, uint*, void>)Function(lib, "glGenBuffers");
        s_deleteBuffers = (delegate* unmanaged<int, uint*, void>)Function(lib, "glDeleteBuffers");
        s_bindBuffer = (delegate* unmanaged<uint, uint, void>)Function(lib, "glBindBuffer");
        s_bufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Function(lib, "glBufferData");
        s_bufferSubData = (delegate* unmanaged<uint, nint, nint, void*, void>)Function(lib, "glBufferSubData");
        s_vertexAttribPointer = (delegate* unmanaged<uint, int, uint, byte, int, nint, void>)Function(lib, "glVertexAttribPointer");
        s_enableVertexAttribArray = (delegate* unmanaged<uint, void>)Function(lib, "glEnableVertexAttribArray");
        s_vertexAttribDivisor = (delegate* unmanaged<uint, uint, void>)Function(lib, "glVertexAttribDivisor");
        s_drawElementsInstanced = (delegate* unmanaged<uint, int, uint, nint, int, void>)Function(lib, "glDrawElementsInstanced");
        s_drawArraysInstanced = (delegate* unmanaged<uint, int, int, int, void>)Function(lib, "glDrawArraysInstanced");
        s_drawElementsInstancedBaseInstance = (delegate* unmanaged<uint, int, uint, nint, int, uint, void>)Function(lib, "glDrawElementsInstancedBaseInstance");
        s_drawArraysInstancedBaseInstance = (delegate* unmanaged<uint, int, int, int, uint, void>)Function(lib, "glDrawArraysInstancedBaseInstance");
        if (NativeLibrary.TryGetExport(lib, "glGetIntegerv", out var gi)) s_getIntegerv = (delegate* unmanaged<uint, int*, void>)gi;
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

    /// <summary>Whether one framebuffer's depth or colour can be copied into another (<see cref="CopyDepth"/>, <see cref="CopyColor"/>).</summary>
    public static bool CanBlit => s_blit != null;

    /// <summary>Copies a rectangle of a texture to the same place in another of the same format; false where GL cannot (use <see cref="CopyDepth"/>).</summary>
    public static bool CopyTexture(uint source, uint target, int x, int y, int width, int height)
    {
        if (s_copyImage == null) return false;
        const uint Texture2D = 0x0DE1;
        s_copyImage(source, Texture2D, 0, x, y, 0, target, Texture2D, 0, x, y, 0, width, height, 1);
        return true;
    }

    /// <summary>Copies a rectangle of the depth of the framebuffer bound for reading into the one bound for drawing, texel for texel.</summary>
    public static void CopyDepth(int x0, int y0, int x1, int y1) => Blit(x0, y0, x1, y1, 0x100); // GL_DEPTH_BUFFER_BIT

    /// <summary>Copies a rectangle of the colour of the framebuffer bound for reading into the one bound for drawing (averaging its samples).</summary>
    public static void CopyColor(int x0, int y0, int x1, int y1) => Blit(x0, y0, x1, y1, 0x4000); // GL_COLOR_BUFFER_BIT

    static void Blit(int x0, int y0, int x1, int y1, uint mask)
    {
        const uint Nearest = 0x2600;
        if (s_blit != null) s_blit(x0, y0, x1, y1, x0, y0, x1, y1, mask, Nearest);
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

    // ---- instanced drawing --------------------------------------------------------------------

    const uint ArrayBuffer = 0x8892, Float = 0x1406, Triangles = 0x0004, UnsignedShort = 0x1403;

    /// <summary>Whether meshes can be drawn many times in one call, each with its own attributes.</summary>
    public static bool CanDrawInstanced => s_genBuffers != null && s_bufferData != null && s_vertexAttribDivisor != null
        && s_drawElementsInstanced != null && s_drawArraysInstanced != null;

    /// <summary>
    /// Whether an instanced draw can start at any instance of the bound buffers (GL 4.2): the attribute pointers then
    /// stay put from draw to draw. Asked once, with a context current. (The loader hands out an address for any name,
    /// so the version decides.)
    /// </summary>
    public static bool CanStartAtInstance
    {
        get
        {
            if (s_baseInstance is { } known) return known;
            int major = 0, minor = 0;
            if (s_getIntegerv != null)
            {
                s_getIntegerv(0x821B, &major); // GL_MAJOR_VERSION
                s_getIntegerv(0x821C, &minor); // GL_MINOR_VERSION
            }
            bool can = (major > 4 || (major == 4 && minor >= 2)) && s_drawElementsInstancedBaseInstance != null && s_drawArraysInstancedBaseInstance != null;
            s_baseInstance = can;
            return can;
        }
    }

    /// <summary>A new vertex buffer holding <paramref name="bytes"/> bytes of undefined content, for data sent every frame.</summary>
    public static uint CreateStreamBuffer(nint bytes)
    {
        uint id = 0;
        s_genBuffers(1, &id);
        ResizeStreamBuffer(id, bytes);
        return id;
    }

    /// <summary>Gives a vertex buffer new storage of <paramref name="bytes"/> bytes (what it held is dropped; draws already made keep theirs).</summary>
    public static void ResizeStreamBuffer(uint buffer, nint bytes)
    {
        const uint StreamDraw = 0x88E0;
        s_bindBuffer(ArrayBuffer, buffer);
        s_bufferData(ArrayBuffer, bytes, null, StreamDraw);
        s_bindBuffer(ArrayBuffer, 0);
    }

    /// <summary>Writes <paramref name="bytes"/> bytes into a vertex buffer at <paramref name="offset"/>.</summary>
    public static void WriteBuffer(uint buffer, nint offset, nint bytes, void* data)
    {
        s_bindBuffer(ArrayBuffer, buffer);
        s_bufferSubData(ArrayBuffer, offset, bytes, data);
        s_bindBuffer(ArrayBuffer, 0);
    }

    public static void DeleteBuffer(uint buffer)
    {
        if (s_deleteBuffers != null && buffer != 0) s_deleteBuffers(1, &buffer);
    }

    /// <summary>
    /// Points the bound vertex array's attributes <paramref name="location"/> to <paramref name="location"/> + 3 at the
    /// rows of 4 × 4 float matrices in <paramref name="buffer"/>, one matrix per instance, from byte <paramref name="offset"/>.
    /// </summary>
    public static void PointMatrixAttribute(uint location, uint buffer, nint offset)
    {
        const int Stride = 64;
        s_bindBuffer(ArrayBuffer, buffer);
        for (uint row = 0; row < 4; row++)
        {
            s_vertexAttribPointer(location + row, 4, Float, 0, Stride, offset + (nint)(row * 16));
            s_enableVertexAttribArray(location + row);
            s_vertexAttribDivisor(location + row, 1);
        }
        s_bindBuffer(ArrayBuffer, 0);
    }

    /// <summary>Draws the bound vertex array's triangles <paramref name="instances"/> times, from instance <paramref name="firstInstance"/>
    /// (0 unless <see cref="CanStartAtInstance"/>); indexed with 16-bit indices when <paramref name="indexed"/>.</summary>
    public static void DrawTrianglesInstanced(bool indexed, int vertexCount, int instances, int firstInstance)
    {
        if (firstInstance != 0)
        {
            if (indexed) s_drawElementsInstancedBaseInstance(Triangles, vertexCount, UnsignedShort, 0, instances, (uint)firstInstance);
            else s_drawArraysInstancedBaseInstance(Triangles, 0, vertexCount, instances, (uint)firstInstance);
        }
        else if (indexed) s_drawElementsInstanced(Triangles, vertexCount, UnsignedShort, 0, instances);
        else s_drawArraysInstanced(Triangles, 0, vertexCount, instances);
    }
}
