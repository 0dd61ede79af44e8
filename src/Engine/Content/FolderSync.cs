using System.Runtime.InteropServices;

namespace Engine.Content;

/// <summary>
/// Flushes a folder's entries to disk, so a file renamed into it survives a power cut. On Unix the folder
/// is opened and fsynced (.NET opens no handle on a folder); on Windows the rename itself is journaled and
/// there is nothing to do.
/// </summary>
public static class FolderSync
{
    /// <summary>True when the folder's entries were flushed (always on Windows).</summary>
    public static bool Sync(string folder)
    {
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            var descriptor = open(folder, 0 /* O_RDONLY */);
            if (descriptor < 0) return false;
            var synced = fsync(descriptor) == 0;
            close(descriptor);
            return synced;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int descriptor);

    [DllImport("libc", SetLastError = true)]
    static extern int close(int descriptor);
}
