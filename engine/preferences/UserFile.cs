using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// Careful reads of a file the user owns and may have replaced with anything: a FIFO or a device must not block or
/// flood the program, a huge file must not be loaded into memory, and a file the user made read-only is theirs.
/// </summary>
public static class UserFile
{
    public enum ReadOutcome { Read, Missing, NotRegular, TooLarge }

    /// <summary>
    /// Reads the whole of a regular file of at most <paramref name="maxBytes"/> bytes. A FIFO, socket, device or
    /// folder in its place is reported, never opened for a blocking read.
    /// </summary>
    public static ReadOutcome TryRead(string path, long maxBytes, out byte[] content)
    {
        content = [];
        if (Directory.Exists(path)) return ReadOutcome.NotRegular;
        if (!File.Exists(path)) return ReadOutcome.Missing;
        using var handle = OpenWithoutBlocking(path);
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        // Pipes and sockets cannot seek; a regular file can.
        if (!stream.CanSeek) return ReadOutcome.NotRegular;
        if (stream.Length > maxBytes) return ReadOutcome.TooLarge;
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        // A device that reports no length (a character device) is read up to the cap only.
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes) return ReadOutcome.TooLarge;
            buffer.Write(chunk, 0, n);
        }
        content = buffer.ToArray();
        return ReadOutcome.Read;
    }

    /// <summary>True when the user took the write permission away from the file (mode without u+w, or the read-only attribute).</summary>
    public static bool IsReadOnly(string path)
    {
        if (!File.Exists(path)) return false;
        if (OperatingSystem.IsWindows()) return (File.GetAttributes(path) & FileAttributes.ReadOnly) != 0;
        return (File.GetUnixFileMode(path) & UnixFileMode.UserWrite) == 0;
    }

    const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    const int O_NONBLOCK_MAC = 0x4, O_CLOEXEC_MAC = 0x1000000;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int SysOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    static SafeFileHandle OpenWithoutBlocking(string path)
    {
        if (OperatingSystem.IsWindows()) return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        // Opening a FIFO for reading waits for a writer; O_NONBLOCK returns at once and reads of a regular file are unchanged.
        int flags = OperatingSystem.IsMacOS() ? O_RDONLY | O_NONBLOCK_MAC | O_CLOEXEC_MAC : O_RDONLY | O_NONBLOCK | O_CLOEXEC;
        int fd = SysOpen(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == 13) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            throw new IOException($"Cannot open '{path}' (errno {errno}).");
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }
}
