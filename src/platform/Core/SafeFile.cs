// Writing and setting aside the small files the game keeps (the store, the options). A write goes
// to a temporary file beside the real one, is flushed to disk and renamed over the old file, so a
// crash leaves the old or the new content and never a torn file. A file that cannot be read is
// moved aside (never deleted) under a name no later write touches.
namespace Velmo.Platform;

public static class SafeFile
{
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// Keeps an unreadable file as <c>path.unreadable-time</c> and logs one line naming
    /// <paramref name="what"/> it held and what the game uses instead; returns where it went, or null.
    /// </summary>
    public static string? PutAside(string path, string reason, string what, string instead)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.unreadable-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.unreadable-{stamp}-{n}";
        try
        {
            File.Move(path, aside, overwrite: false);
            Debug.LogWarning($"The {what} in {path} could not be read ({reason}); it was kept as {aside} and the game starts from {instead}.");
            return aside;
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            // A folder that refuses the rename may still let us copy the evidence.
            try
            {
                File.Copy(path, aside, overwrite: false);
                Debug.LogWarning($"The {what} in {path} could not be read ({reason}); a copy was kept as {aside} and the game starts from {instead}.");
                return aside;
            }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"The {what} in {path} could not be read ({reason}) nor kept aside ({moveError.Message}); the game starts from {instead} and the next save replaces it.");
                return null;
            }
        }
    }
}
