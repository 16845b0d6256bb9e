using System.Text;

namespace IronRails.Engine;

/// <summary>
/// Writes a file so that a crash can never leave it half written: the text goes to a
/// temporary file in the same folder, is flushed to disk, and is renamed over the old one.
/// </summary>
public static class AtomicFile
{
    /// <summary>Test hook run between the flush and the rename (a throw here simulates a crash).</summary>
    internal static Action<string>? beforeRename;

    public static void WriteAllText(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + ".tmp");
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = new UTF8Encoding(false).GetBytes(text);
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush(true);
        }
        beforeRename?.Invoke(temp);
        File.Move(temp, path, true);
    }
}
