using System.Runtime.InteropServices;
using System.Text;

namespace IronRails.Engine;

/// <summary>
/// Writes a file so that a crash can never leave it half written: the text goes to a
/// uniquely named temporary file in the same folder, is flushed to disk, and is renamed over
/// the old one; the folder is then synced so the rename itself survives a power cut.
/// </summary>
public static class AtomicFile
{
    /// <summary>Test hook run between the flush and the rename (a throw here simulates a crash).</summary>
    internal static Action<string>? beforeRename;

    /// <summary>Suffix every temporary file of ours ends in; leftovers are swept at start.</summary>
    public const string TempSuffix = ".tmp";

    public static void WriteAllText(string path, string text)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(dir);
        var temp = WriteTemp(full, text);
        try
        {
            beforeRename?.Invoke(temp);
            File.Move(temp, full, true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        SyncFolder(dir);
    }

    /// <summary>
    /// Writes the text to a fresh temporary file beside <paramref name="path"/>, flushed to the
    /// disk, and returns its path. Names carry the process and a random part, so two processes
    /// (or two saves) never write into the same temporary file.
    /// </summary>
    public static string WriteTemp(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}{TempSuffix}");
        try
        {
            using var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            var bytes = new UTF8Encoding(false).GetBytes(text);
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush(true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        return temp;
    }

    /// <summary>Whether a file name is one of our temporary files.</summary>
    public static bool IsTempName(string fileName) =>
        fileName.StartsWith('.') && fileName.EndsWith(TempSuffix, StringComparison.Ordinal);

    internal static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Makes the folder's entries (renames, new files) durable; best effort where the system cannot.</summary>
    public static void SyncFolder(string dir)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        try
        {
            var fd = Native.open(dir, Native.ReadOnly | Native.Directory);
            if (fd < 0)
            {
                return;
            }
            Native.fsync(fd);
            Native.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    private static class Native
    {
        public const int ReadOnly = 0;

        // O_DIRECTORY: 0x10000 on Linux, 0x100000 on macOS and the BSDs.
        public static readonly int Directory = OperatingSystem.IsLinux() ? 0x10000 : 0x100000;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
