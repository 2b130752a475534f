namespace Stickshot.App.Rendering;

/// <summary>
/// The framebuffer calls raylib does not expose: a framebuffer whose colour and depth hold several samples a pixel,
/// to be resolved into the window by a blit. Nothing is made where the GL library lacks them.
/// </summary>
internal static unsafe class GlMultisample
{
    const uint Framebuffer = 0x8D40, Renderbuffer = 0x8D41, ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00;
    const uint Rgba8 = 0x8058, DepthComponent24 = 0x81A6, FramebufferComplete = 0x8CD5;
    static readonly delegate* unmanaged<int, uint*, void> s_genFramebuffers, s_genRenderbuffers, s_deleteFramebuffers, s_deleteRenderbuffers;
    static readonly delegate* unmanaged<uint, uint, void> s_bindFramebuffer, s_bindRenderbuffer;
    static readonly delegate* unmanaged<uint, int, uint, int, int, void> s_storageMultisample;
    static readonly delegate* unmanaged<uint, uint, uint, uint, void> s_attachRenderbuffer;
    static readonly delegate* unmanaged<uint, uint> s_checkStatus;

    static GlMultisample()
    {
        var lib = GlNative.Library;
        if (lib == 0) return;
        s_genFramebuffers = (delegate* unmanaged<int, uint*, void>)GlNative.Function(lib, "glGenFramebuffers");
        s_genRenderbuffers = (delegate* unmanaged<int, uint*, void>)GlNative.Function(lib, "glGenRenderbuffers");
        s_deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)GlNative.Function(lib, "glDeleteFramebuffers");
        s_deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)GlNative.Function(lib, "glDeleteRenderbuffers");
        s_bindFramebuffer = (delegate* unmanaged<uint, uint, void>)GlNative.Function(lib, "glBindFramebuffer");
        s_bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)GlNative.Function(lib, "glBindRenderbuffer");
        s_storageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)GlNative.Function(lib, "glRenderbufferStorageMultisample");
        s_attachRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)GlNative.Function(lib, "glFramebufferRenderbuffer");
        s_checkStatus = (delegate* unmanaged<uint, uint>)GlNative.Function(lib, "glCheckFramebufferStatus");
    }

    static bool Available => s_genFramebuffers != null && s_genRenderbuffers != null && s_deleteFramebuffers != null
        && s_deleteRenderbuffers != null && s_bindFramebuffer != null && s_bindRenderbuffer != null
        && s_storageMultisample != null && s_attachRenderbuffer != null && s_checkStatus != null && GlNative.CanBlit;

    /// <summary>
    /// A framebuffer of <paramref name="samples"/> samples a pixel (colour and 24-bit depth), left unbound; null where
    /// it cannot be made or is incomplete (nothing is left behind then).
    /// </summary>
    public static (uint Framebuffer, uint Color, uint Depth)? Create(int width, int height, int samples)
    {
        if (!Available) return null;
        uint fb, color, depth;
        s_genFramebuffers(1, &fb);
        s_genRenderbuffers(1, &color);
        s_genRenderbuffers(1, &depth);
        s_bindRenderbuffer(Renderbuffer, color);
        s_storageMultisample(Renderbuffer, samples, Rgba8, width, height);
        s_bindRenderbuffer(Renderbuffer, depth);
        s_storageMultisample(Renderbuffer, samples, DepthComponent24, width, height);
        s_bindRenderbuffer(Renderbuffer, 0);
        s_bindFramebuffer(Framebuffer, fb);
        s_attachRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, color);
        s_attachRenderbuffer(Framebuffer, DepthAttachment, Renderbuffer, depth);
        bool complete = s_checkStatus(Framebuffer) == FramebufferComplete;
        s_bindFramebuffer(Framebuffer, 0);
        if (complete) return (fb, color, depth);
        Delete(fb, color, depth);
        return null;
    }

    /// <summary>Averages the samples of <paramref name="framebuffer"/> into the window's framebuffer, which is left bound.</summary>
    public static void ResolveToWindow(uint framebuffer, int width, int height)
    {
        const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
        s_bindFramebuffer(ReadFramebuffer, framebuffer);
        s_bindFramebuffer(DrawFramebuffer, 0);
        GlNative.CopyColor(0, 0, width, height);
        s_bindFramebuffer(Framebuffer, 0);
    }

    public static void Delete(uint framebuffer, uint color, uint depth)
    {
        if (!Available) return;
        s_deleteFramebuffers(1, &framebuffer);
        s_deleteRenderbuffers(1, &color);
        s_deleteRenderbuffers(1, &depth);
    }
}
