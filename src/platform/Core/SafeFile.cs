// Writing and reading the game's own files so that a crash or a bad file never costs the player
// more than that file: a write goes to a temporary file beside the real one, is flushed to disk
// and renamed over it (the old or the new content survives, never a torn one), and a file that
// cannot be read is moved aside under a name no later write touches, never deleted.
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
