namespace Engine.Content;

/// <summary>
/// Opens a file for this process alone, waiting a little while another process (or another handle in this
/// one) has it. On Unix .NET takes an advisory whole-file lock for FileShare.None, which every writer of
/// ours honours; on Windows it is the ordinary sharing check. New files are readable by their owner only.
/// </summary>
static class ExclusiveFile
{
    const int SharingViolation = unchecked((int)0x80070020);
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
            catch (IOException e) when (e.HResult == SharingViolation && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(pause);
                pause = Math.Min(pause * 2, 20);
            }
        }
    }

    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
}
