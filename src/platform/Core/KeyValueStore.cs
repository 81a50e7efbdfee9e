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
        var sorted = new SortedDictionary<string, int>(values, StringComparer.Ordinal);
        SafeFile.Write(FilePath, JsonSerializer.SerializeToUtf8Bytes(sorted, new JsonSerializerOptions { WriteIndented = true }));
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

    private void PutAside(string reason) =>
        QuarantinedFile = SafeFile.PutAside(FilePath!, reason, "The stored progress", "the game starts from an empty store");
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
