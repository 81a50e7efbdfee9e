// Files named on the command line (scripts, settings) are read whole before anything runs, so
// only regular files of a bounded size are taken: a FIFO would block the start for ever and a
// device such as /dev/zero would be read until memory runs out.
using System.Runtime.InteropServices;

namespace Velmo.Platform;

public static class InputFile
{
    public const long MaxBytes = 16L * 1024 * 1024;

    /// <summary>Why <paramref name="path"/> cannot be read as an input file, or null when it can.</summary>
    public static string? Problem(string path)
    {
        if (Directory.Exists(path)) return "a folder, not a file";
        if (!File.Exists(path)) return "no such file";
        if (NotRegular(path)) return "not a regular file";
        long length;
        try { length = new FileInfo(path).Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
        return length > MaxBytes ? $"{length} bytes, more than the {MaxBytes / (1024 * 1024)} MB an input file may hold" : null;
    }

    /// <summary>Reads a checked input file, never more than <see cref="MaxBytes"/> (a file may grow after the check).</summary>
    /// <exception cref="IOException">The file is not a regular file, is too large, or cannot be read.</exception>
    public static string ReadAllText(string path)
    {
        if (Problem(path) is { } problem) throw new IOException($"{path}: {problem}");
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[Math.Min(MaxBytes + 1, Math.Max(4096, fs.CanSeek ? fs.Length + 1 : 4096))];
        int total = 0;
        using var memory = new MemoryStream();
        int n;
        while ((n = fs.Read(buffer, 0, buffer.Length)) > 0)
        {
            total += n;
            if (total > MaxBytes) throw new IOException($"{path}: more than the {MaxBytes / (1024 * 1024)} MB an input file may hold");
            memory.Write(buffer, 0, n);
        }
        memory.Position = 0;
        using var reader = new StreamReader(memory, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static bool NotRegular(string path)
    {
        // Linux only: elsewhere the size limit and the bounded read are the guard.
        if (!OperatingSystem.IsLinux()) return false;
        var buffer = new byte[512];
        try
        {
            if (StatPath(path, buffer) != 0) return false; // File.Exists said yes: leave the verdict to the read
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        // Where st_mode sits in struct stat differs by architecture.
        uint mode = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? BitConverter.ToUInt32(buffer, 24)
            : RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? BitConverter.ToUInt32(buffer, 16)
            : 0x8000;
        return (mode & 0xF000) != 0x8000;
    }

    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    private static extern int StatPath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] buffer);
}
