using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Platform.Storage;

/// <summary>
/// Reads the preferences file only when it is a plain file of a sane size. A named pipe or a device in
/// its place would otherwise block the start of the game for ever, or feed it without end.
/// </summary>
internal static class PreferenceFileReader
{
    /// <summary>Far more than any player's choices take; a larger file is not ours.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>The file's bytes, or null when there is no file.</summary>
    /// <exception cref="IOException">The path holds something that is not a readable preferences file.</exception>
    public static byte[]? Read(string path)
    {
        if (Directory.Exists(path))
        {
            throw new IOException("it is a folder, not a file");
        }
        if (!File.Exists(path))
        {
            return null;
        }

        using var stream = OpenWithoutWaiting(path);
        if (!stream.CanSeek)
        {
            throw new IOException("it is not a regular file (a pipe or a device)");
        }
        if (stream.Length > MaxBytes)
        {
            throw new IOException($"it holds {stream.Length} bytes, more than the {MaxBytes} a preferences file may hold");
        }

        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static FileStream OpenWithoutWaiting(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }

        // Opening a pipe for reading waits for a writer unless it is opened non-blocking.
        const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000;
        var descriptor = Open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (descriptor < 0)
        {
            throw new IOException($"it cannot be opened (error {Marshal.GetLastPInvokeError()})");
        }
        return new FileStream(new SafeFileHandle(descriptor, ownsHandle: true), FileAccess.Read, bufferSize: 0);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
