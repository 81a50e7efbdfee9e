// The persistent store: integers under case-sensitive string keys, in one small JSON file.
// A save writes a temporary file beside the real one, flushes it to disk and renames it over
// the old file, so a crash leaves the old or the new content and never a torn file.
// A file that cannot be read is moved aside (never deleted) and the game starts empty.
// A save that fails keeps the values in memory (still dirty), so the next save or the save at
// exit writes them; until one succeeds, SaveProblem holds the notice the player is shown.
// Coins are saved at every gate, in the middle of a drive: a save reuses its writer, its buffer
// and its temporary file's name, so it allocates only the handle of the file it opens.
using System.Buffers;
using System.Text.Json;

namespace Velmo.Platform;

public sealed class KeyValueStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    // The keys in the file's order, each with its JSON name; a key joins when it is first set.
    private readonly List<string> sortedKeys = new();
    private readonly List<JsonEncodedText> sortedNames = new();
    private readonly ArrayBufferWriter<byte> buffer = new(1024);
    private Utf8JsonWriter? writer;
    private string? temporary;
    private bool dirty;

    /// <summary>A store that lives in memory only (headless runs without a data folder).</summary>
    public KeyValueStore() { }

    public KeyValueStore(string path)
    {
        FilePath = path;
        Load();
        // The first save comes at the first gate: its writer, its name and the JSON encoder's tables
        // (a first new key, such as the first coins ever paid, needs them) are made now.
        Serialize();
        temporary = SafeFile.TemporaryName(path);
        JsonEncodedText.Encode(StoreWarmKey);
        // One program at a time opens a store file (the game locks its data folder), so temporary
        // files found now are what a crash left behind in the middle of a save.
        SafeFile.RemoveLeftTemporaryFiles(path);
    }

    private const string StoreWarmKey = "key";

    public string? FilePath { get; }
    public IReadOnlyDictionary<string, int> Values => values;
    /// <summary>Where an unreadable store file was put aside at start, if that happened.</summary>
    public string? QuarantinedFile { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        Put(key, value);
        dirty = true;
    }

    private void Put(string key, int value)
    {
        ref int slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(values, key, out bool existed);
        slot = value;
        if (existed) return;
        int at = ~sortedKeys.BinarySearch(key, StringComparer.Ordinal);
        sortedKeys.Insert(at, key);
        sortedNames.Insert(at, JsonEncodedText.Encode(key));
    }

    public void Save()
    {
        if (FilePath == null) { dirty = false; return; }
        Serialize();
        temporary ??= SafeFile.TemporaryName(FilePath);
        try { SafeFile.Write(FilePath, temporary, buffer.WrittenSpan, ReferenceEquals(OpenTemporary, DefaultOpen) ? null : OpenTemporary); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveProblem = NoticeFor(e);
            // A temporary file that could not be removed must not block every later save.
            temporary = null;
            throw;
        }
        dirty = false;
        SaveProblem = null;
    }

    /// <summary>The file's content into the buffer: sorted by key and indented, as a player editing it would want.</summary>
    private void Serialize()
    {
        buffer.ResetWrittenCount();
        if (writer == null) writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
        else writer.Reset(buffer);
        writer.WriteStartObject();
        for (int i = 0; i < sortedKeys.Count; i++) writer.WriteNumber(sortedNames[i], values[sortedKeys[i]]);
        writer.WriteEndObject();
        writer.Flush();
    }

    public bool IsDirty => dirty;

    /// <summary>Why the last save (or the check at start) failed, as the player is told; null once a save succeeds.</summary>
    public string? SaveProblem { get; private set; }

    public const string DiskFullNotice = "Progress could not be saved: disk full";
    public const string UnwritableNotice = "Progress could not be saved: the data folder cannot be written";

    /// <summary>Opens a temporary file for a save; tests replace it to stand in for a full or refusing disk.</summary>
    public Func<string, Stream> OpenTemporary { get; set; } = DefaultOpen;
    private static readonly Func<string, Stream> DefaultOpen = SafeFile.OpenNew;

    /// <summary>
    /// Whether a save could be written now, tried with a temporary file that is removed again.
    /// When it cannot, the log says why once and <see cref="SaveProblem"/> holds the notice.
    /// </summary>
    public bool CheckWritable()
    {
        if (FilePath == null) return true;
        try
        {
            if (Directory.Exists(FilePath)) throw new IOException($"{FilePath} is a folder, not a file");
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            var probe = SafeFile.TemporaryName(FilePath);
            var probeTarget = SafeFile.TemporaryName(FilePath);
            try
            {
                // The way a save writes, so that the first save (at the first gate) finds its code ready.
                SafeFile.Write(probeTarget, probe, "{"u8, ReferenceEquals(OpenTemporary, DefaultOpen) ? null : OpenTemporary);
            }
            finally { SafeFile.TryDelete(probeTarget); }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveProblem = NoticeFor(e);
            Debug.LogWarning($"The store {FilePath} cannot be saved ({e.Message}); progress stays in memory and every save tries again.");
            return false;
        }
    }

    /// <summary>The notice for a save that failed with <paramref name="e"/>.</summary>
    public static string NoticeFor(Exception e) =>
        // ENOSPC and EDQUOT on Linux, ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows.
        e is IOException && (e.HResult & 0xFFFF) is 28 or 122 or 0x70 or 0x27 ? DiskFullNotice : UnwritableNotice;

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
                Put(k, i);
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            values.Clear();
            sortedKeys.Clear();
            sortedNames.Clear();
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
    private static bool failing;

    /// <summary>What the player is told about saving, or null when all is well.</summary>
    public static string? Notice => Store.SaveProblem;

    public static void Use(KeyValueStore store)
    {
        Store = store;
        // A store found unwritable at start was said already; its failed saves need no second error.
        failing = store.SaveProblem != null;
    }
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
            // The game reads no result from a save; the player keeps playing, the values stay in
            // memory for the next save, and the notice stays on screen until a save succeeds.
            bool first = !failing;
            failing = true;
            if (first) Debug.LogError($"Saving the store failed: {e.Message}; progress is kept in memory and saved at the next save or at exit.");
            else Debug.Log($"Saving the store failed again: {e.Message}");
            return;
        }
        if (failing) Debug.Log("The store was saved again after failed saves.");
        failing = false;
    }
}
