// Writing and reading the game's own files so that a crash or a bad file never costs the player
// more than that file: a write goes to a temporary file beside the real one, is flushed to disk
// and renamed over it (the old or the new content survives, never a torn one), and a file that
// cannot be read is moved aside under a name no later write touches, never deleted.
namespace Velmo.Platform;

public static class SafeFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>; <paramref name="open"/>
    /// opens the temporary file (tests stand in a full or refusing disk there).
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Func<string, Stream>? open = null) =>
        Write(path, TemporaryName(path), bytes, open ?? OpenNew);

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole of <paramref name="path"/> through the temporary file
    /// <paramref name="temporary"/>, which must not exist. With no <paramref name="open"/> the file is
    /// written through its bare handle: the write then allocates only that handle.
    /// </summary>
    public static void Write(string path, string temporary, ReadOnlySpan<byte> bytes, Func<string, Stream>? open)
    {
        try
        {
            if (open == null)
            {
                using var handle = Retry(temporary, static t => File.OpenHandle(t, FileMode.CreateNew, FileAccess.Write, FileShare.None));
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }
            else
            {
                using var fs = Retry(temporary, open);
                fs.Write(bytes);
                if (fs is FileStream file) file.Flush(flushToDisk: true);
                else fs.Flush();
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            throw;
        }
    }

    // The folder is made when a write finds it missing (the first save, or a folder removed while playing).
    private static T Retry<T>(string temporary, Func<string, T> open)
    {
        try { return open(temporary); }
        catch (DirectoryNotFoundException)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(temporary))!);
            return open(temporary);
        }
    }

    public static Stream OpenNew(string path) => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    /// <summary>Unique per process and call, so two programs (or a stale crash's file) never share one.</summary>
    public static string TemporaryName(string path) =>
        $"{path}.{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}.tmp";

    /// <summary>Removes the temporary files of <paramref name="path"/> that a crash left in the middle of a write.</summary>
    public static void RemoveLeftTemporaryFiles(string path)
    {
        var name = Path.GetFileName(path);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(dir)) return;
        try
        {
            foreach (var left in Directory.EnumerateFiles(dir, name + ".*tmp"))
            {
                var rest = Path.GetFileName(left)[name.Length..];
                if (rest == ".tmp" || (rest.StartsWith('.') && rest.EndsWith(".tmp", StringComparison.Ordinal))) TryDelete(left);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Keeps the unreadable <paramref name="path"/> as path.unreadable-time and logs why, naming it as
    /// <paramref name="what"/> and saying <paramref name="instead"/> (what the game does without it).
    /// Returns where it was kept, or null when it could be neither moved nor copied.
    /// </summary>
    public static string? PutAside(string path, string reason, string what, string instead)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.unreadable-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.unreadable-{stamp}-{n}";
        try
        {
            File.Move(path, aside, overwrite: false);
            Debug.LogWarning($"{what} in {path} could not be read ({reason}); it was kept as {aside} and {instead}.");
            return aside;
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            // A folder that refuses the rename may still let us copy the evidence.
            try
            {
                File.Copy(path, aside, overwrite: false);
                Debug.LogWarning($"{what} in {path} could not be read ({reason}); a copy was kept as {aside} and {instead}.");
                return aside;
            }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"{what} in {path} could not be read ({reason}) nor kept aside ({moveError.Message}); {instead} and the next save replaces it.");
                return null;
            }
        }
    }
}
