namespace Engine.Content;

/// <summary>
/// Opens a file for this process alone, waiting a little while another process (or another handle in this
/// one) has it. On Unix .NET takes an advisory whole-file lock for FileShare.None, which every writer of
/// ours honours; on Windows it is the ordinary sharing check. New files are readable by their owner only.
/// </summary>
static class ExclusiveFile
{
    const int SharingViolation = unchecked((int)0x80070020);
    // On Unix the exception carries the lock's errno, EWOULDBLOCK: 11 on Linux, 35 on macOS and the BSDs.
    static readonly int WouldBlock = OperatingSystem.IsLinux() ? 11 : 35;
    static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(2);

    /// <summary>The open file; throws IOException when it stays taken for <paramref name="wait"/> (2 s unless told).</summary>
    public static FileStream Open(string path, FileMode mode, FileAccess access, TimeSpan? wait = null)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        var deadline = DateTime.UtcNow + (wait ?? DefaultWait);
        var pause = 1;
        while (true)
        {
            try
            {
                return new FileStream(path, options);
            }
            catch (IOException e) when (IsTaken(e) && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(pause);
                pause = Math.Min(pause * 2, 20);
            }
        }
    }

    static bool IsTaken(IOException e) =>
        e.GetType() == typeof(IOException) && (OperatingSystem.IsWindows() ? e.HResult == SharingViolation : e.HResult == WouldBlock);

    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
}
