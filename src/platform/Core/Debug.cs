// The development log: every line to standard error, to a log file beside the save file,
// and to memory, where scripts and tests read it. Safe to call from any thread.
namespace Velmo.Platform;

public static class Debug
{
    private static readonly object Gate = new();
    private static readonly List<string> Memory = new();
    private static StreamWriter? file;
    private const int MemoryLimit = 500_000;

    /// <summary>Writes lines to standard error as well; tests switch it off to keep their output readable.</summary>
    public static bool EchoToStandardError { get; set; } = true;

    public static void Log(object? message) => Write(message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Write("warning: " + message);
    public static void LogError(object? message) => Write("error: " + message);

    public static void DrawLine(System.Numerics.Vector3 from, System.Numerics.Vector3 to, Color color) { }
    public static void DrawRay(System.Numerics.Vector3 from, System.Numerics.Vector3 dir, Color color) { }

    private static void Write(string line, bool echo = true)
    {
        lock (Gate)
        {
            if (Memory.Count >= MemoryLimit) Memory.RemoveRange(0, MemoryLimit / 10);
            Memory.Add(line);
            file?.WriteLine(line);
            if (echo && EchoToStandardError) Console.Error.WriteLine(line);
        }
    }

    /// <summary>A line for the log and the file only, for text the caller already showed on standard error.</summary>
    internal static void Record(string line) => Write(line, echo: false);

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
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void Flush()
    {
        lock (Gate) file?.Flush();
    }

    public static void CloseFile()
    {
        lock (Gate) { file?.Dispose(); file = null; }
    }
}
