using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace GetawayGrid.Engine;

/// <summary>
/// Opens a file for reading without waiting on it. A FIFO opened the ordinary way blocks until a
/// writer turns up; opened non-blocking it returns at once and shows as not seekable.
/// </summary>
internal static partial class NonBlockingFile
{
    private const int ReadOnlyFlag = 0;
    private const int NonBlockFlagLinux = 0x800;
    private const int CloseOnExecFlagLinux = 0x80000;

    public static FileStream OpenRead(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        int fd = Open(path, ReadOnlyFlag | NonBlockFlagLinux | CloseOnExecFlagLinux);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == 13) throw new UnauthorizedAccessException($"access to {path} is denied");
            throw new IOException($"{path} could not be opened ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
}
