using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Torvane.Engine;

/// <summary>
/// The two file operations the runtime does not offer on Linux and macOS: opening a file without blocking (a named
/// pipe would otherwise hold the caller until a writer appears), and flushing a folder so that a rename in it
/// survives a power loss. Elsewhere they fall back to the ordinary open and to nothing.
/// </summary>
internal static partial class PosixFiles
{
    private const int ReadOnly = 0;

    private static bool IsPosix => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    // O_NONBLOCK and O_CLOEXEC differ between the two kernels.
    private static int NonBlocking => OperatingSystem.IsMacOS() ? 0x4 : 0x800;
    private static int CloseOnExec => OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;

    /// <summary>
    /// Opens a file for reading, refusing a named pipe or socket with an <see cref="IOException"/> at once. The
    /// file is first looked at without blocking, then opened as usual (so that the runtime's file sharing holds).
    /// </summary>
    public static FileStream OpenForReading(string path)
    {
        if (IsPosix)
        {
            int fd = Open(path, ReadOnly | NonBlocking | CloseOnExec);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                throw errno == 2 ? new FileNotFoundException("no such file", path) : new IOException($"{path} cannot be opened (error {errno})");
            }
            using var probe = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
            if (!probe.CanSeek) throw new IOException($"{path} is not a regular file");
        }
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    /// <summary>Flushes a folder's entries to disk (after a rename in it), where the platform allows it; failures are ignored.</summary>
    public static void FlushFolder(string folder)
    {
        if (!IsPosix) return;
        int fd = Open(folder, ReadOnly | CloseOnExec);
        if (fd < 0) return;
        _ = FileSync(fd);
        _ = Close(fd);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int FileSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial int Close(int fd);
}
