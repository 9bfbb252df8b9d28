using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Dogfight.Engine;

/// <summary>
/// Reads a file the game keeps small (stored settings) without trusting what sits at its path: a named pipe
/// would block the open for ever, a device never ends and a huge file would fill memory.
/// </summary>
public static class SmallFile
{
    // O_RDONLY | O_NONBLOCK | O_CLOEXEC: opening a pipe for reading then returns at once instead of waiting for a writer.
    private const int LinuxNonBlockCloExec = 0x800 | 0x80000;
    private const int MacNonBlockCloExec = 0x4 | 0x1000000;

    public enum Outcome
    {
        Read,
        NotRegular,
        TooLarge,
    }

    /// <summary>
    /// The bytes of the regular file at <paramref name="path"/> when it holds at most <paramref name="maxBytes"/>;
    /// otherwise why not. IO errors (missing, unreadable) are thrown as usual.
    /// </summary>
    public static Outcome TryRead(string path, long maxBytes, out byte[] bytes)
    {
        bytes = [];
        using var stream = OpenWithoutBlocking(path);

        // Pipes, sockets and terminals cannot seek; regular files can.
        if (!stream.CanSeek)
        {
            return Outcome.NotRegular;
        }

        if (stream.Length > maxBytes)
        {
            return Outcome.TooLarge;
        }

        // A device may claim no length and still never end, so the read stops one byte past the limit.
        var buffer = new byte[maxBytes + 1];
        var total = 0;
        int read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
        {
            total += read;
        }

        if (total > maxBytes)
        {
            return Outcome.TooLarge;
        }

        bytes = buffer[..total];
        return Outcome.Read;
    }

    private static FileStream OpenWithoutBlocking(string path)
    {
        var flags = OperatingSystem.IsLinux() ? LinuxNonBlockCloExec : OperatingSystem.IsMacOS() ? MacNonBlockCloExec : -1;
        if (flags < 0)
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        }

        var fd = open(path, flags);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            var message = $"{Marshal.GetPInvokeErrorMessage(errno)}: {path}";
            throw errno is 1 or 13 ? new UnauthorizedAccessException(message) : errno == 2 ? new FileNotFoundException(message, path) : new IOException(message);
        }

        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 0);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
