using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Content;

/// <summary>
/// Reads one content file through a single handle: the file is opened once, the opened file itself must
/// be a regular file whose real path lies under the content root, and the bytes come from that same
/// handle, so a link swapped after the check cannot lead the read elsewhere. On Linux the open does not
/// wait (a named pipe would block a plain open for ever), the type comes from statx on the handle and
/// the real path from /proc/self/fd. Elsewhere the file is opened once, must be seekable, and its path is
/// checked again once it is open (a narrower check: no per-handle path there).
/// </summary>
static class ContentFile
{
    const int OpenReadOnly = 0, OpenNoControllingTerminal = 0x100, OpenNonBlocking = 0x800, OpenCloseOnExec = 0x80000;
    const int AtEmptyPath = 0x1000;
    const uint StatxType = 0x1;
    const int StatxModeOffset = 28;
    const int FileTypeMask = 0xF000, RegularFileType = 0x8000;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int OpenFile(string path, int flags);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int Statx(int directory, string path, int flags, uint mask, byte[] buffer);

    /// <summary>The file's bytes, or null with the reason ("is not a regular file", "resolves to a file outside the resource folder", ...).</summary>
    public static byte[]? Read(string path, string realRoot, out string reason)
    {
        try
        {
            using var handle = OperatingSystem.IsLinux() ? OpenOnLinux(path, realRoot, out reason) : OpenElsewhere(path, realRoot, out reason);
            if (handle is null) return null;
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            return bytes.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "could not be read: " + e.Message;
            return null;
        }
    }

    static SafeFileHandle? OpenOnLinux(string path, string realRoot, out string reason)
    {
        var fd = OpenFile(path, OpenReadOnly | OpenNonBlocking | OpenCloseOnExec | OpenNoControllingTerminal);
        if (fd < 0)
        {
            reason = $"could not be opened (error {Marshal.GetLastPInvokeError()})";
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (!IsRegular(handle, fd))
        {
            handle.Dispose();
            reason = "refused: it is not a regular file";
            return null;
        }
        string? opened = Directory.Exists("/proc/self/fd") ? new FileInfo($"/proc/self/fd/{fd}").LinkTarget : ContentPath.RealPath(path);
        if (opened is null || !ContentPath.IsUnder(opened, realRoot))
        {
            handle.Dispose();
            reason = "refused: it resolves to a file outside the resource folder";
            return null;
        }
        reason = "";
        return handle;
    }

    static bool IsRegular(SafeFileHandle handle, int fd)
    {
        try
        {
            var buffer = new byte[256];
            if (Statx(fd, "", AtEmptyPath, StatxType, buffer) != 0) return false;
            return (BitConverter.ToUInt16(buffer, StatxModeOffset) & FileTypeMask) == RegularFileType;
        }
        catch (EntryPointNotFoundException)
        {
            // A C library without statx: pipes, sockets and terminals are the ones that cannot seek.
            return handle.CanSeekSafely();
        }
    }

    static SafeFileHandle? OpenElsewhere(string path, string realRoot, out string reason)
    {
        var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var real = ContentPath.RealPath(path);
        if (!handle.CanSeekSafely())
        {
            handle.Dispose();
            reason = "refused: it is not a regular file";
            return null;
        }
        if (real is null || !ContentPath.IsUnder(real, realRoot))
        {
            handle.Dispose();
            reason = "refused: it resolves to a file outside the resource folder";
            return null;
        }
        reason = "";
        return handle;
    }

    static bool CanSeekSafely(this SafeFileHandle handle)
    {
        try { return RandomAccess.GetLength(handle) >= 0; }
        catch (NotSupportedException) { return false; }
    }
}
