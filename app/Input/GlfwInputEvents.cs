using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Stickshot.App.Input;

/// <summary>
/// Every mouse press and release as the window system reports it, and the screenshot key kept from raylib. raylib keeps only the button's latest state, so a
/// press and release that arrive in the same event poll (a quick touchpad tap, `xdotool click`) would leave no trace.
/// The window library inside raylib takes one button callback per window and hands back the one it replaces; this
/// puts ours in front of raylib's, records the edge, and passes the call on, so raylib's own state stays right.
/// The window library's functions are not exported by the raylib binary, so on Linux they are found in its ELF
/// symbol table; where that is not possible <see cref="Installed"/> stays false and the frame's button state is all
/// there is.
/// raylib also saves its own screenshot (screenshot000.png in the working directory) whenever it sees F12 pressed
/// at the end of a frame; the key callback is hooked the same way and F12 never reaches raylib: its presses and
/// releases are recorded here for the game's own screenshot.
/// </summary>
public static unsafe class GlfwInputEvents
{
    const int ScreenshotKey = 301; // F12, the same code in the window library and in raylib
    const int Capacity = 64;
    static readonly (int Button, bool Down)[] s_queue = new (int, bool)[Capacity];
    static int s_count;
    static readonly bool[] s_keyQueue = new bool[Capacity];
    static int s_keyCount;
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_previous;
    static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> s_previousKey;

    public static bool Installed { get; private set; }

    /// <summary>Whether F12 is held, as recorded here (raylib does not see it once the hook is installed).</summary>
    public static bool ScreenshotKeyHeld { get; private set; }

    /// <summary>Hooks the current window's button and key callbacks; call once after the window exists. Returns whether it could.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var raylib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var anchor = NativeLibrary.GetExport(raylib, "PollInputEvents");
            if (dladdr(anchor, out var info) == 0 || info.dli_fname == 0) return false;
            var file = Marshal.PtrToStringUTF8(info.dli_fname);
            if (file == null) return false;
            var symbols = ElfSymbols.Read(file, "PollInputEvents", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback");
            if (symbols == null) return false;
            // The exported anchor fixes where the library sits in memory.
            nint base_ = anchor - (nint)symbols["PollInputEvents"];
            var getContext = (delegate* unmanaged[Cdecl]<nint>)(base_ + (nint)symbols["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(base_ + (nint)symbols["glfwSetMouseButtonCallback"]);
            var setKeyCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(base_ + (nint)symbols["glfwSetKeyCallback"]);
            var window = getContext();
            if (window == 0) return false;
            delegate* unmanaged[Cdecl]<nint, int, int, int, void> ours = &OnButton;
            s_previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setCallback(window, (nint)ours);
            delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> ourKey = &OnKey;
            s_previousKey = (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)setKeyCallback(window, (nint)ourKey);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or InvalidDataException)
        {
            return false;
        }
    }

    /// <summary>Hands the edges recorded since the last call to <paramref name="take"/>, oldest first.</summary>
    public static void Drain<T>(T state, Action<T, int, bool> take)
    {
        for (int i = 0; i < s_count; i++) take(state, s_queue[i].Button, s_queue[i].Down);
        s_count = 0;
    }

    /// <summary>Hands the F12 presses (true) and releases (false) recorded since the last call to <paramref name="take"/>, oldest first.</summary>
    public static void DrainScreenshotKey<T>(T state, Action<T, bool> take)
    {
        for (int i = 0; i < s_keyCount; i++) take(state, s_keyQueue[i]);
        s_keyCount = 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (key != ScreenshotKey)
        {
            if (s_previousKey != null) s_previousKey(window, key, scancode, action, mods);
            return;
        }
        // Actions: 0 release, 1 press, 2 repeat (ignored: holding the key takes one picture).
        if (action != 0 && action != 1) return;
        ScreenshotKeyHeld = action == 1;
        if (s_keyCount < Capacity) s_keyQueue[s_keyCount++] = action == 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(nint window, int button, int action, int mods)
    {
        // Actions: 0 release, 1 press. A full queue keeps the oldest edges; the frame's state still settles the button.
        if (s_count < Capacity && (action == 0 || action == 1)) s_queue[s_count++] = (button, action == 1);
        if (s_previous != null) s_previous(window, button, action, mods);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public nint dli_fname, dli_fbase, dli_sname, dli_saddr;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    static extern int dladdr(nint address, out DlInfo info);
}
