// What Raylib does not expose of the GL: handing it what was sent (glFlush), waiting for the
// rasteriser (glFinish), and the driver's counters of fragment-shader invocations and samples that
// passed the depth test, for the benchmark's measuring mode. The entry points come from the GL
// library the window's context was made with; a driver without pipeline statistics gives no
// fragment counts, never an error.
using System.Runtime.InteropServices;

namespace Velmo.Platform.Rendering;

internal sealed unsafe class GlCounters : IDisposable
{
    private const uint GL_SAMPLES_PASSED = 0x8914;
    private const uint GL_FRAGMENT_SHADER_INVOCATIONS = 0x82F4;
    private const uint GL_QUERY_RESULT = 0x8866;
    private const uint GL_EXTENSIONS = 0x1F03;
    private const uint GL_NUM_EXTENSIONS = 0x821D;

    private static IntPtr lib;
    private static delegate* unmanaged<void> finish, flush;
    private static delegate* unmanaged<IntPtr, IntPtr> getProc;

    private readonly delegate* unmanaged<int, uint*, void> genQueries;
    private readonly delegate* unmanaged<int, uint*, void> deleteQueries;
    private readonly delegate* unmanaged<uint, uint, void> beginQuery;
    private readonly delegate* unmanaged<uint, void> endQuery;
    private readonly delegate* unmanaged<uint, uint, ulong*, void> getQueryResult;
    private readonly uint fragmentsQuery, samplesQuery;
    private bool open, disposed;

    /// <summary>True when the driver counts fragment-shader invocations (GL_ARB_pipeline_statistics_query).</summary>
    public bool CountsFragments { get; }
    public bool Works { get; }
    /// <summary>Totals since the last <see cref="Reset"/>.</summary>
    public ulong Fragments { get; private set; }
    public ulong SamplesPassed { get; private set; }
    public int Spans { get; private set; }

    private static bool Load()
    {
        if (lib != IntPtr.Zero) return finish != null;
        string name = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out lib)) return false;
        if (NativeLibrary.TryGetExport(lib, "glFinish", out var f)) finish = (delegate* unmanaged<void>)f;
        if (NativeLibrary.TryGetExport(lib, "glFlush", out var h)) flush = (delegate* unmanaged<void>)h;
        if (NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var g) || NativeLibrary.TryGetExport(lib, "glXGetProcAddress", out g))
            getProc = (delegate* unmanaged<IntPtr, IntPtr>)g;
        return finish != null;
    }

    /// <summary>Waits until the GL has drawn everything sent so far; nothing when no GL library loads.</summary>
    public static void Finish()
    {
        if (Load()) finish();
    }

    /// <summary>Hands what was sent to the GL without waiting for it; nothing when no GL library loads.</summary>
    public static void Flush()
    {
        if (Load() && flush != null) flush();
    }

    /// <summary>A GL entry point of the window's GL library; zero when there is none.</summary>
    internal static IntPtr Proc(string name)
    {
        if (!Load()) return IntPtr.Zero;
        if (NativeLibrary.TryGetExport(lib, name, out var p)) return p;
        if (getProc == null) return IntPtr.Zero;
        var ascii = Marshal.StringToHGlobalAnsi(name);
        try { return getProc(ascii); }
        finally { Marshal.FreeHGlobal(ascii); }
    }

    /// <summary>Needs the window's GL context to be current.</summary>
    public GlCounters()
    {
        genQueries = (delegate* unmanaged<int, uint*, void>)Proc("glGenQueries");
        deleteQueries = (delegate* unmanaged<int, uint*, void>)Proc("glDeleteQueries");
        beginQuery = (delegate* unmanaged<uint, uint, void>)Proc("glBeginQuery");
        endQuery = (delegate* unmanaged<uint, void>)Proc("glEndQuery");
        getQueryResult = (delegate* unmanaged<uint, uint, ulong*, void>)Proc("glGetQueryObjectui64v");
        Works = genQueries != null && deleteQueries != null && beginQuery != null && endQuery != null && getQueryResult != null;
        if (!Works) return;
        CountsFragments = HasExtension("GL_ARB_pipeline_statistics_query");
        uint* ids = stackalloc uint[2];
        genQueries(2, ids);
        fragmentsQuery = ids[0];
        samplesQuery = ids[1];
    }

    private static bool HasExtension(string wanted)
    {
        var getIntegerv = (delegate* unmanaged<uint, int*, void>)Proc("glGetIntegerv");
        var getStringi = (delegate* unmanaged<uint, uint, IntPtr>)Proc("glGetStringi");
        if (getIntegerv == null || getStringi == null) return false;
        int count = 0;
        getIntegerv(GL_NUM_EXTENSIONS, &count);
        for (uint i = 0; i < count; i++)
            if (Marshal.PtrToStringAnsi(getStringi(GL_EXTENSIONS, i)) == wanted) return true;
        return false;
    }

    public void Reset()
    {
        Fragments = 0;
        SamplesPassed = 0;
        Spans = 0;
    }

    /// <summary>Starts counting; Raylib's batch must have been flushed so that earlier draws stay out.</summary>
    public void Begin()
    {
        if (!Works || open || disposed) return;
        if (CountsFragments) beginQuery(GL_FRAGMENT_SHADER_INVOCATIONS, fragmentsQuery);
        beginQuery(GL_SAMPLES_PASSED, samplesQuery);
        open = true;
    }

    /// <summary>Stops counting and adds the span's counts to the totals (waits for the GL).</summary>
    public void End()
    {
        if (!open) return;
        open = false;
        if (CountsFragments) endQuery(GL_FRAGMENT_SHADER_INVOCATIONS);
        endQuery(GL_SAMPLES_PASSED);
        ulong v = 0;
        if (CountsFragments) { getQueryResult(fragmentsQuery, GL_QUERY_RESULT, &v); Fragments += v; }
        v = 0;
        getQueryResult(samplesQuery, GL_QUERY_RESULT, &v);
        SamplesPassed += v;
        Spans++;
    }

    public void Dispose()
    {
        if (disposed || !Works) return;
        disposed = true;
        uint* ids = stackalloc uint[2];
        ids[0] = fragmentsQuery; ids[1] = samplesQuery;
        deleteQueries(2, ids);
    }
}
