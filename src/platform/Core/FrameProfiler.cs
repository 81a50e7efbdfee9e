// Where a frame's time goes: the host opens a frame, the runtime and the services mark the section
// that runs from then on, the host closes the frame with its draw counts. Each frame gives its wall
// time, the managed bytes the main thread allocated in it and the time of every section; the last
// few seconds are kept for the performance overlay, and a CSV writer may take one line a frame.
// NOTE: nothing here allocates per frame (the window host's frames must allocate nothing).
using System.Diagnostics;
using System.Globalization;

namespace Velmo.Platform;

public enum ProfileSection
{
    MainCamera,
    MinimapCamera,
    RetainedUi,
    Scripts,
    Physics,
    DrawPrep,
    GuiPass,
    FlushPresent,
    /// <summary>What no other section claims: the host's window handling, audio, a scene load.</summary>
    Other,
}

public sealed class FrameProfiler : IDisposable
{
    public const int SectionCount = (int)ProfileSection.Other + 1;

    /// <summary>CSV column names of the sections, in enum order.</summary>
    public static readonly string[] ColumnNames =
        { "main_camera", "minimap_camera", "retained_ui", "scripts", "physics", "draw_prep", "gui_pass", "flush_present", "other" };

    public const string CsvHeaderStart = "frame,ms,draws,triangles,bytes";

    private readonly long[] ticks = new long[SectionCount];
    private readonly double[] lastMs = new double[SectionCount];
    private readonly long[] bytes = new long[SectionCount];
    private readonly long[] lastBytes = new long[SectionCount];
    private readonly double[] historyMs = new double[HistoryLength];
    private readonly double[] historyAt = new double[HistoryLength];
    private readonly char[] line = new char[512];
    private TextWriter? csv;
    private long frameStart, sectionStart, bytesAtStart, sectionBytesStart;
    private int open = -1;
    private int historyCount, historyNext;
    private double clock;

    /// <summary>Frames kept for the overlay's graph (a few seconds even at a few hundred frames a second).</summary>
    public const int HistoryLength = 1024;

    /// <summary>Writes one CSV line a frame to <paramref name="csv"/> (header first); none when null.</summary>
    public FrameProfiler(TextWriter? csv = null)
    {
        this.csv = csv;
        if (csv != null)
        {
            csv.Write(CsvHeaderStart);
            foreach (var name in ColumnNames) { csv.Write(','); csv.Write(name); }
            csv.WriteLine();
        }
    }

    /// <summary>
    /// Called at every section change when <see cref="FinishEachSection"/> is set: the window host
    /// flushes Raylib's batch and waits for the GL there, so that rasterising is charged to its cause.
    /// It slows the frame, so only the benchmark's measuring mode asks for it.
    /// </summary>
    public Action? Finish { get; set; }
    public bool FinishEachSection { get; set; }

    public bool InFrame => open >= 0;
    /// <summary>Frames closed so far.</summary>
    public long Frames { get; private set; }
    public double LastFrameMs { get; private set; }
    public long LastBytes { get; private set; }
    public int LastDraws { get; private set; }
    public int LastTriangles { get; private set; }
    public ReadOnlySpan<double> LastSectionsMs => lastMs;
    /// <summary>The managed bytes of the last frame, by section: where an allocation happened.</summary>
    public ReadOnlySpan<long> LastSectionsBytes => lastBytes;
    public double LastSectionMs(ProfileSection s) => lastMs[(int)s];

    public void BeginFrame()
    {
        Array.Clear(ticks);
        Array.Clear(bytes);
        bytesAtStart = sectionBytesStart = GC.GetAllocatedBytesForCurrentThread();
        frameStart = sectionStart = Stopwatch.GetTimestamp();
        open = (int)ProfileSection.Other;
    }

    /// <summary>Charges the time since the last change to the open section and opens <paramref name="section"/>.</summary>
    public void Enter(ProfileSection section)
    {
        if (open < 0 || open == (int)section) return;
        Close();
        open = (int)section;
    }

    private void Close()
    {
        if (FinishEachSection) Finish?.Invoke();
        long now = Stopwatch.GetTimestamp();
        ticks[open] += now - sectionStart;
        sectionStart = now;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        bytes[open] += allocated - sectionBytesStart;
        sectionBytesStart = allocated;
    }

    public void EndFrame(int draws, int triangles)
    {
        if (open < 0) return;
        Close();
        open = -1;
        // The frame ends where its last section does: nothing after it is left out of the sections.
        long end = sectionStart;
        LastBytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
        LastFrameMs = (end - frameStart) * 1000.0 / Stopwatch.Frequency;
        for (int i = 0; i < SectionCount; i++) lastMs[i] = ticks[i] * 1000.0 / Stopwatch.Frequency;
        Array.Copy(bytes, lastBytes, SectionCount);
        LastDraws = draws;
        LastTriangles = triangles;
        Frames++;
        clock += LastFrameMs / 1000.0;
        historyMs[historyNext] = LastFrameMs;
        historyAt[historyNext] = clock;
        historyNext = (historyNext + 1) % HistoryLength;
        historyCount = Math.Min(historyCount + 1, HistoryLength);
        if (csv != null) WriteLine();
    }

    /// <summary>
    /// Frame times (ms) of the last <paramref name="seconds"/> of frames, oldest first, into
    /// <paramref name="into"/>; returns how many were written.
    /// </summary>
    public int RecentFrameTimes(double seconds, Span<double> into)
    {
        int n = 0;
        for (int k = 0; k < historyCount; k++)
        {
            int i = (historyNext - 1 - k + HistoryLength) % HistoryLength;
            if (clock - historyAt[i] > seconds) break;
            n++;
        }
        n = Math.Min(n, into.Length);
        for (int k = 0; k < n; k++) into[k] = historyMs[(historyNext - n + k + HistoryLength) % HistoryLength];
        return n;
    }

    /// <summary>Frames per second over the last <paramref name="seconds"/> of frames.</summary>
    public double FramesPerSecond(double seconds = 1.0)
    {
        int n = 0; double sum = 0;
        for (int k = 0; k < historyCount; k++)
        {
            int i = (historyNext - 1 - k + HistoryLength) % HistoryLength;
            if (clock - historyAt[i] > seconds) break;
            sum += historyMs[i];
            n++;
        }
        return sum > 0 ? n * 1000.0 / sum : 0;
    }

    private void WriteLine()
    {
        // Formatted into a buffer: ToString of numbers would allocate a string each.
        int at = 0;
        var span = line.AsSpan();
        Append(span, ref at, Frames - 1);
        span[at++] = ',';
        Append(span, ref at, LastFrameMs);
        span[at++] = ',';
        Append(span, ref at, LastDraws);
        span[at++] = ',';
        Append(span, ref at, LastTriangles);
        span[at++] = ',';
        Append(span, ref at, LastBytes);
        for (int i = 0; i < SectionCount; i++)
        {
            span[at++] = ',';
            Append(span, ref at, lastMs[i]);
        }
        csv!.WriteLine(span[..at]);
    }

    private static void Append(Span<char> span, ref int at, long value)
    {
        value.TryFormat(span[at..], out int written, default, CultureInfo.InvariantCulture);
        at += written;
    }

    private static void Append(Span<char> span, ref int at, double value)
    {
        value.TryFormat(span[at..], out int written, "0.###", CultureInfo.InvariantCulture);
        at += written;
    }

    /// <summary>Flushes and closes the CSV writer, if any.</summary>
    public void Dispose()
    {
        csv?.Flush();
        csv?.Dispose();
        csv = null;
    }
}
