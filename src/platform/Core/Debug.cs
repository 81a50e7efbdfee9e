// The development log: every line to a log file beside the save file and to memory, where
// scripts and tests read it; warnings and errors (every line with Verbose) also to standard
// error. Safe to call from any thread. A log that cannot be written never stops the game.

namespace Velmo.Platform;

public static class Debug
{
    private static readonly object Gate = new();
    private const int MemoryLimit = 500_000;
    // Its room is made at once: a list that doubles as it fills would allocate in the middle of a drive.
    private static readonly List<string> Memory = new(MemoryLimit);
    private static TextWriter? file;
    private static long fileBytes;
    private static bool fileFull, fileFailed;

    /// <summary>A log file stops growing at this size, with one line saying so.</summary>
    public const long FileLimit = 16L * 1024 * 1024;

    /// <summary>Writes warnings and errors to standard error as well; tests switch it off to keep their output readable.</summary>
    public static bool EchoToStandardError { get; set; } = true;

    /// <summary>Echoes every line to standard error, not only warnings and errors (--verbose).</summary>
    public static bool Verbose { get; set; }

    /// <summary>Where echoed lines and the one notice of a failed log file go; standard error unless a test says otherwise.</summary>
    public static TextWriter? StandardError { get; set; }

    /// <summary>Opens the log file; tests replace it to stand in for a disk that fills up.</summary>
    public static Func<string, FileMode, Stream> OpenStream { get; set; } = DefaultOpen;

    public static void Log(object? message) => Write(message?.ToString() ?? "Null", important: false);
    public static void LogWarning(object? message) => Write("warning: " + message, important: true);
    public static void LogError(object? message) => Write("error: " + message, important: true);

    public static void DrawLine(System.Numerics.Vector3 from, System.Numerics.Vector3 to, Color color) { }
    public static void DrawRay(System.Numerics.Vector3 from, System.Numerics.Vector3 dir, Color color) { }

    private static void Write(string line, bool important, bool echo = true)
    {
        lock (Gate)
        {
            if (Memory.Count >= MemoryLimit) Memory.RemoveRange(0, MemoryLimit / 10);
            Memory.Add(line);
            ToFile(line);
            if (echo && EchoToStandardError && (important || Verbose)) Echo(line);
        }
    }

    private static void Echo(string line)
    {
        try { (StandardError ?? Console.Error).WriteLine(line); }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
    }

    private static void ToFile(string line)
    {
        if (file == null || fileFull) return;
        try
        {
            long size = System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            if (fileBytes + size > FileLimit - 200)
            {
                fileFull = true;
                file.WriteLine($"The log file reached its limit of {FileLimit / (1024 * 1024)} MB; later lines of this run are not written to it.");
                file.Flush();
                return;
            }
            file.WriteLine(line);
            file.Flush();
            fileBytes += size;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            FileFailed(e);
        }
    }

    // A full disk must not end the game: lines stay in memory, the file is given up, and
    // standard error hears of it once.
    private static void FileFailed(Exception e)
    {
        if (!fileFailed)
        {
            var notice = $"warning: the log file cannot be written ({e.Message}); the log goes on in memory only.";
            Memory.Add(notice);
            if (EchoToStandardError) Echo(notice);
        }
        fileFailed = true;
        DropFile();
    }

    /// <summary>A line for the log and the file only, for text the caller already showed on standard error.</summary>
    internal static void Record(string line) => Write(line, important: false, echo: false);

    /// <summary>Every line since the program started (or since the last <see cref="ClearMemory"/>).</summary>
    public static string[] Lines
    {
        get { lock (Gate) return Memory.ToArray(); }
    }

    public static bool Contains(string text)
    {
        lock (Gate) return Memory.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    public static int Count(string text)
    {
        lock (Gate) return Memory.Count(l => l.Contains(text, StringComparison.Ordinal));
    }

    public static void ClearMemory()
    {
        lock (Gate) Memory.Clear();
    }

    /// <summary>Also writes every line to <paramref name="path"/>, appending.</summary>
    // NOTE: each line is flushed, so the file still tells what happened when the process dies.
    public static void OpenFile(string path) => Open(path, FileMode.Append);

    /// <summary>
    /// Starts this run's log at <paramref name="path"/>: the previous run's file is kept as
    /// <paramref name="previousPath"/> (replacing the one before it), so the logs never grow across runs.
    /// </summary>
    public static void StartRunFile(string path, string previousPath)
    {
        try
        {
            if (File.Exists(path)) File.Move(path, previousPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the rename the old run is overwritten; the new run's log matters more.
            Record($"warning: the previous log could not be kept as {previousPath} ({e.Message})");
        }
        Open(path, FileMode.Create);
    }

    private static void Open(string path, FileMode mode)
    {
        lock (Gate)
        {
            DropFile();
            fileFull = fileFailed = false;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                var stream = OpenStream(path, mode);
                fileBytes = stream.CanSeek ? stream.Length : 0;
                file = new StreamWriter(stream);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                FileFailed(e);
            }
        }
    }

    private static Stream DefaultOpen(string path, FileMode mode) =>
        new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite);

    private static void DropFile()
    {
        var f = file;
        file = null;
        if (f == null) return;
        try { f.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // The writer gave up while flushing; the file underneath still has to be closed.
            if (f is StreamWriter w)
                try { w.BaseStream.Dispose(); }
                catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
        }
    }

    public static void Flush()
    {
        lock (Gate)
        {
            try { file?.Flush(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { DropFile(); }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) DropFile();
    }
}
