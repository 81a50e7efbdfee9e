// The player's best career runs, in records.json beside the saved progress: per level the best
// time left, the best time taken, the clock the run had and when the best time left was set.
// Read once per store (a new store is a new start of the game), written whole after every win
// that changes it, by the writer thread. With a store that lives in memory only, the records do too.
using System.Buffers;
using System.Buffers.Text;
using System.Globalization;
using System.Text.Json;
using Velmo.Platform;

namespace Velmo.Game.Play.BestRuns;

public sealed record LevelRecord(float BestTimeLeft, float BestTimeTaken, float TimeLimit, DateTime When)
{
    public int Stars => Records.Stars(BestTimeLeft, TimeLimit);
}

public static class Records
{
    public const string FileName = "records.json";
    /// <summary>The shares of the clock left that earn the second and the third star.</summary>
    public const float SecondStarShare = 0.2f, ThirdStarShare = 0.4f;

    private static KeyValueStore? readFor;
    private static string? readPath;
    // Kept as values, and room made for every level, so that a win allocates nothing for its record.
    private static readonly Dictionary<int, (float Left, float Taken, float Limit, DateTime When)> levels = new(32);

    /// <summary>The data folder: where the store lives, or null when it lives in memory.</summary>
    public static string? DataFolder =>
        PlayerPrefs.Current.FilePath is { } store ? Path.GetDirectoryName(Path.GetFullPath(store)) : null;

    public static string? FilePath => DataFolder is { } d ? Path.Combine(d, FileName) : null;

    /// <summary>The record of level index <paramref name="level"/>, or null before its first win.</summary>
    public static LevelRecord? Of(int level)
    {
        Read();
        return levels.TryGetValue(level, out var r) ? new LevelRecord(r.Left, r.Taken, r.Limit, r.When) : null;
    }

    /// <summary>One star for a win, two with a fifth of the clock left, three with two fifths.</summary>
    public static int Stars(float timeLeft, float timeLimit)
    {
        if (timeLimit <= 0) return 1;
        // Compared as multiples, so that exactly a fifth of the clock counts as a fifth.
        if (timeLeft * 5f >= timeLimit * 2f) return 3;
        if (timeLeft * 5f >= timeLimit) return 2;
        return 1;
    }

    /// <summary>
    /// Records a won run of level index <paramref name="level"/>. Returns true when it beats the
    /// best time left (a first win always does); the best time taken is kept on its own.
    /// </summary>
    public static bool Add(int level, float timeLeft, float timeTaken, float timeLimit)
    {
        Read();
        // Kept to the hundredth the player sees, so that a record read back compares as it was shown.
        timeLeft = Hundredths(MathF.Max(0f, timeLeft));
        timeTaken = Hundredths(timeTaken);
        bool first = !levels.TryGetValue(level, out var old);
        bool beaten = first || timeLeft > old.Left;
        bool quicker = first || timeTaken < old.Taken;
        if (!beaten && !quicker) return false;
        levels[level] = (
            beaten ? timeLeft : old.Left,
            quicker ? timeTaken : old.Taken,
            beaten ? timeLimit : old.Limit,
            beaten ? Now() : old.When);
        Write();
        return beaten;
    }

    // To the second, as the file keeps it.
    private static DateTime Now()
    {
        var now = DateTime.UtcNow;
        return new DateTime(now.Ticks - now.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
    }

    private static void Read()
    {
        if (ReferenceEquals(readFor, PlayerPrefs.Current)) return;
        readFor = PlayerPrefs.Current;
        levels.Clear();
        var path = readPath = FilePath;
        if (path == null) return;
        // Another store's records of this folder may still be on their way to the disk.
        SafeFile.WaitFor(path);
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the file holds no object");
            foreach (var level in doc.RootElement.EnumerateObject())
            {
                if (!level.Name.StartsWith("level", StringComparison.Ordinal)
                    || !int.TryParse(level.Name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    throw new FormatException($"\"{level.Name}\" is not a level");
                var v = level.Value;
                levels[n - 1] = (
                    Time(v, "bestTimeLeft"), Time(v, "bestTimeTaken"), Time(v, "timeLimit"),
                    DateTime.Parse(v.GetProperty("when").GetString() ?? throw new FormatException("no date"), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal));
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            levels.Clear();
            SafeFile.PutAside(path, e.Message, "The records", "the game starts with no records");
        }
    }

    private static float Time(JsonElement level, string name)
    {
        float t = level.GetProperty(name).GetSingle();
        if (!float.IsFinite(t) || t < 0) throw new FormatException($"{name} is {t}");
        return t;
    }

    private const string SaveFailed = "Saving the records failed";
    // Room for a few hundred levels' records; a larger file grows the buffer once.
    private const int BufferSize = 16 * 1024;
    private static readonly ArrayBufferWriter<byte> Buffer = new(BufferSize);
    private static readonly Utf8JsonWriter Json = new(Buffer, new JsonWriterOptions { Indented = true });
    private static readonly SpanAction<byte, ArrayBufferWriter<byte>> CopyOut = static (into, written) => written.WrittenSpan.CopyTo(into);

    /// <summary>Makes room for the next write of the records, so that a win allocates nothing for it.</summary>
    public static void PrepareSave()
    {
        Read();
        if (readPath is not { } path) return;
        SafeFile.Prepare(path, BufferSize, SaveFailed);
        // A first encoding, thrown away, makes what the writer and the formats make on first use.
        Begin();
        WriteLevel(0, (0f, 0f, 0f, DateTime.UnixEpoch));
        Json.WriteEndObject();
        Json.Flush();
        Buffer.ResetWrittenCount();
    }

    // Queued for the writer thread; the file is written whole, levels in order.
    private static void Write()
    {
        if (readPath is not { } path) return;
        Begin();
        for (int level = NextLevel(-1); level >= 0; level = NextLevel(level)) WriteLevel(level, levels[level]);
        Json.WriteEndObject();
        Json.Flush();
        SafeFile.WriteLater(path, Buffer.WrittenCount, Buffer, CopyOut, SaveFailed);
    }

    private static void Begin()
    {
        Buffer.ResetWrittenCount();
        Json.Reset(Buffer);
        Json.WriteStartObject();
    }

    private static void WriteLevel(int level, (float Left, float Taken, float Limit, DateTime When) r)
    {
        Span<byte> name = stackalloc byte[16];
        Span<byte> when = stackalloc byte[32];
        "level"u8.CopyTo(name);
        Utf8Formatter.TryFormat(level + 1, name[5..], out int digits);
        Json.WriteStartObject(name[..(5 + digits)]);
        Json.WriteNumber("bestTimeLeft"u8, r.Left);
        Json.WriteNumber("bestTimeTaken"u8, r.Taken);
        Json.WriteNumber("timeLimit"u8, r.Limit);
        r.When.TryFormat(when, out int length, "yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);
        Json.WriteString("when"u8, when[..length]);
        Json.WriteEndObject();
    }

    // The smallest level index above after that has a record, or -1: a sort that needs no room of its own.
    private static int NextLevel(int after)
    {
        int next = -1;
        foreach (var level in levels.Keys)
            if (level > after && (next < 0 || level < next)) next = level;
        return next;
    }

    private static float Hundredths(float t) => MathF.Round(t * 100f) / 100f;

    /// <summary>A time as "mm : ss.cc".</summary>
    public static string Clock(float seconds)
    {
        int hundredths = (int)MathF.Round(MathF.Max(0f, seconds) * 100f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:00}.{2:00}", hundredths / 6000, hundredths / 100 % 60, hundredths % 100);
    }
}
