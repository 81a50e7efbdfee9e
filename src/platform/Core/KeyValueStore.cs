// The persistent store: integers under case-sensitive string keys, in one small JSON file.
// A save writes a temporary file beside the real one, flushes it to disk and renames it over
// the old file, so a crash leaves the old or the new content and never a torn file.
// A file that cannot be read is moved aside (never deleted) and the game starts empty.
using System.Text.Json;

namespace Velmo.Platform;

public sealed class KeyValueStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private bool dirty;

    /// <summary>A store that lives in memory only (headless runs without a data folder).</summary>
    public KeyValueStore() { }

    public KeyValueStore(string path)
    {
        FilePath = path;
        Load();
    }

    public string? FilePath { get; }
    public IReadOnlyDictionary<string, int> Values => values;
    /// <summary>Where an unreadable store file was put aside at start, if that happened.</summary>
    public string? QuarantinedFile { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        values[key] = value;
        dirty = true;
    }

    public void Save()
    {
        if (FilePath == null) { dirty = false; return; }
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        Directory.CreateDirectory(dir);
        var tmp = FilePath + ".tmp";
        var sorted = new SortedDictionary<string, int>(values, StringComparer.Ordinal);
        var bytes = JsonSerializer.SerializeToUtf8Bytes(sorted, new JsonSerializerOptions { WriteIndented = true });
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, FilePath, overwrite: true);
        dirty = false;
    }

    public bool IsDirty => dirty;

    private void Load()
    {
        if (FilePath == null || !File.Exists(FilePath)) return;
        try
        {
            ReadOnlySpan<byte> text = File.ReadAllBytes(FilePath);
            // Editors on some systems start a hand-edited file with a byte order mark.
            if (text.StartsWith("\uFEFF"u8)) text = text[3..];
            var parsed = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(text)
                         ?? throw new FormatException("the file holds no object");
            foreach (var (k, v) in parsed)
            {
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
                    throw new FormatException($"the value of \"{k}\" is not a 32-bit integer");
                values[k] = i;
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            values.Clear();
            PutAside(e.Message);
        }
    }

    // The unreadable file is evidence of what went wrong: keep it under a name no later save touches.
    private void PutAside(string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.unreadable-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{FilePath}.unreadable-{stamp}-{n}";
        try
        {
            File.Move(FilePath!, aside, overwrite: false);
            QuarantinedFile = aside;
            Debug.LogWarning($"The stored progress in {FilePath} could not be read ({reason}); it was kept as {aside} and the game starts from an empty store.");
            return;
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            // A folder that refuses the rename may still let us copy the evidence.
            try
            {
                File.Copy(FilePath!, aside, overwrite: false);
                QuarantinedFile = aside;
                Debug.LogWarning($"The stored progress in {FilePath} could not be read ({reason}); a copy was kept as {aside} and the game starts from an empty store.");
            }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"The stored progress in {FilePath} could not be read ({reason}) nor kept aside ({moveError.Message}); the game starts from an empty store and the next save replaces it.");
            }
        }
    }
}

/// <summary>The game's view of the store: read with default, write, save.</summary>
public static class PlayerPrefs
{
    internal static KeyValueStore Store = new();

    public static void Use(KeyValueStore store) => Store = store;
    public static KeyValueStore Current => Store;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static int GetInt(string key) => Store.GetInt(key, 0);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);

    public static void Save()
    {
        try { Store.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game reads no result from a save; the player keeps playing and the log says why.
            Debug.LogError($"Saving the store failed: {e.Message}");
        }
    }
}
