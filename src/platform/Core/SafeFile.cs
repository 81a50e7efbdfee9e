// Writing and reading the game's own files so that a crash or a bad file never costs the player
// more than that file: a write goes to a temporary file beside the real one, is flushed to disk
// and renamed over it (the old or the new content survives, never a torn one), and a file that
// cannot be read is moved aside under a name no later write touches, never deleted.
// A write can also be queued for the writer thread, so that a level's end does not wait on the disk.
using System.Buffers;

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

    // One writer thread for every queued file, one slot per file, each with two buffers: the one
    // being written and the one holding the next content. A newer content replaces a queued one
    // that has not started, so a file's writes never interleave and the newest always lands.
    private sealed class Slot(string path, string failure)
    {
        public readonly string Path = path;
        public readonly string Failure = failure;
        public readonly byte[][] Buffers = [[], []];
        public readonly int[] Lengths = new int[2];
        public int Queued = -1, Writing = -1;
        public bool Busy => Queued >= 0 || Writing >= 0;
    }

    /// <summary>Runs on the writer thread before each queued write; a test holds a write there to queue others while it is in flight.</summary>
    internal static Action<string>? BeforeQueuedWrite;

    private static readonly object QueueGate = new();
    private static readonly Dictionary<string, Slot> Slots = new();
    private static Thread? writer;

    /// <summary>
    /// Makes room up front for queued writes of <paramref name="path"/> of up to <paramref name="capacity"/>
    /// bytes, so that queueing one later allocates nothing; <paramref name="failure"/> starts the log
    /// line of a write that fails.
    /// </summary>
    public static void Prepare(string path, int capacity, string failure)
    {
        lock (QueueGate)
        {
            var slot = SlotOf(path, failure);
            for (int b = 0; b < 2; b++)
                if (b != slot.Writing && b != slot.Queued && slot.Buffers[b].Length < capacity) slot.Buffers[b] = new byte[capacity];
            if (writer == null)
            {
                writer = new Thread(WriteQueued) { IsBackground = true, Name = "Velmo file writer" };
                writer.Start();
            }
        }
    }

    /// <summary>
    /// Queues <paramref name="length"/> bytes, which <paramref name="fill"/> puts into the span it is
    /// given (at once, on this thread), to be written as the whole of <paramref name="path"/> by the
    /// writer thread through <see cref="Write(string, ReadOnlySpan{byte}, Func{string, Stream}?)"/>.
    /// </summary>
    public static void WriteLater<TState>(string path, int length, TState state, SpanAction<byte, TState> fill, string failure)
    {
        lock (QueueGate)
        {
            if (writer == null) Prepare(path, length, failure);
            var slot = SlotOf(path, failure);
            int b = slot.Queued >= 0 ? slot.Queued : slot.Writing == 0 ? 1 : 0;
            if (slot.Buffers[b].Length < length) slot.Buffers[b] = new byte[length];
            fill(slot.Buffers[b].AsSpan(0, length), state);
            slot.Lengths[b] = length;
            slot.Queued = b;
            Monitor.PulseAll(QueueGate);
        }
    }

    /// <summary>Waits until the queued writes of <paramref name="path"/> are done (before the file is read back).</summary>
    public static void WaitFor(string path)
    {
        lock (QueueGate)
            while (Slots.TryGetValue(path, out var slot) && slot.Busy) Monitor.Wait(QueueGate);
    }

    /// <summary>
    /// Waits until every queued write is done: the game's exit, so that nothing is lost. With
    /// <paramref name="release"/> the room made for them goes too (a runtime that ends).
    /// </summary>
    public static void WaitForQueuedWrites(bool release = false)
    {
        lock (QueueGate)
        {
            while (AnyBusy()) Monitor.Wait(QueueGate);
            if (release) Slots.Clear();
        }
    }

    private static bool AnyBusy()
    {
        foreach (var slot in Slots.Values) if (slot.Busy) return true;
        return false;
    }

    private static Slot SlotOf(string path, string failure)
    {
        if (!Slots.TryGetValue(path, out var slot)) Slots[path] = slot = new Slot(path, failure);
        return slot;
    }

    private static void WriteQueued()
    {
        while (true)
        {
            Slot? next = null;
            int b;
            lock (QueueGate)
            {
                while ((next = NextQueued()) == null) Monitor.Wait(QueueGate);
                b = next.Writing = next.Queued;
                next.Queued = -1;
            }
            try
            {
                BeforeQueuedWrite?.Invoke(next.Path);
                Write(next.Path, TemporaryName(next.Path), next.Buffers[b].AsSpan(0, next.Lengths[b]), null);
            }
            // Whatever went wrong, the slot is freed below, so that the exit never waits forever.
            catch (Exception e)
            {
                Debug.LogError($"{next.Failure}: {e.Message}");
            }
            lock (QueueGate)
            {
                next.Writing = -1;
                Monitor.PulseAll(QueueGate);
            }
        }
    }

    private static Slot? NextQueued()
    {
        foreach (var slot in Slots.Values) if (slot.Queued >= 0) return slot;
        return null;
    }
}
