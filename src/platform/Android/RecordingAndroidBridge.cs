// A bridge for tests and scripted runs: it answers every call with a new object, records each
// call in order, and fails the calls it is told to fail. Calls on a released object fail too,
// as they would on the Java side.
using System.Globalization;

namespace Velmo.Platform.Android;

public enum AndroidCallKind { New, CallStatic, GetStatic, Call, Release }

/// <summary>One call made through the bridge; <see cref="Failed"/> when it threw.</summary>
public sealed record AndroidCall(AndroidCallKind Kind, string ClassName, string Member, IReadOnlyList<string> Args, bool Failed)
{
    /// <summary>"new C(a)", "static C.m(a, b)", "field C.f", "call C.m(a)", "release C".</summary>
    public override string ToString() => Kind switch
    {
        AndroidCallKind.New => $"new {ClassName}({string.Join(", ", Args)})",
        AndroidCallKind.CallStatic => $"static {ClassName}.{Member}({string.Join(", ", Args)})",
        AndroidCallKind.GetStatic => $"field {ClassName}.{Member}",
        AndroidCallKind.Call => $"call {ClassName}.{Member}({string.Join(", ", Args)})",
        _ => $"release {ClassName}",
    };
}

public sealed class RecordingAndroidBridge : IAndroidBridge
{
    public const string FailReason = "the recording bridge was told to fail this call";

    private readonly List<AndroidCall> calls = new();
    private readonly List<JavaObject> live = new();
    private int nextHandle = 1;

    /// <summary>Every call in order, failed ones included.</summary>
    public IReadOnlyList<AndroidCall> Calls => calls;

    /// <summary>Objects handed out and not yet released.</summary>
    public IReadOnlyList<JavaObject> Live => live;

    /// <summary>Decides which calls fail: it sees each call (with Failed false) before it is answered.</summary>
    public Func<AndroidCall, bool>? FailWhen { get; set; }

    /// <summary>Fails the <paramref name="occurrence"/>-th call of <paramref name="member"/> (a method, a field, "&lt;init&gt;" or "release"), counted from now.</summary>
    public void FailOn(string member, int occurrence = 1)
    {
        int seen = 0;
        FailWhen = c => c.Member == member && ++seen == occurrence;
    }

    public JavaObject New(string className, params object[] args)
    {
        var gone = args.OfType<JavaObject>().FirstOrDefault(o => o.Released);
        Record(AndroidCallKind.New, className, AndroidBridge.Constructor, args.Select(Describe).ToArray(), gone == null ? null : $"argument {gone} was released");
        return Hand(className);
    }

    public JavaObject? CallStatic(string className, string method, params string[] args)
    {
        Record(AndroidCallKind.CallStatic, className, method, args, null);
        return Hand(className);
    }

    public JavaObject? GetStatic(string className, string field)
    {
        Record(AndroidCallKind.GetStatic, className, field, Array.Empty<string>(), null);
        return Hand(className + "." + field);
    }

    public void Call(JavaObject target, string method, params string[] args)
    {
        Record(AndroidCallKind.Call, target.ClassName, method, args, target.Released ? $"{target} was released" : null);
    }

    public void Release(JavaObject target)
    {
        Record(AndroidCallKind.Release, target.ClassName, AndroidBridge.ReleaseMember, Array.Empty<string>(), target.Released ? $"{target} was released already" : null);
        target.Released = true;
        live.Remove(target);
    }

    /// <summary>The calls as text, in order (see <see cref="AndroidCall.ToString"/>).</summary>
    public IReadOnlyList<string> Transcript => calls.Select(c => c.ToString()).ToList();

    public void Clear() => calls.Clear();

    /// <summary>Records the call; throws when <paramref name="refusal"/> says the Java side would, or when told to fail it.</summary>
    private void Record(AndroidCallKind kind, string className, string member, IReadOnlyList<string> args, string? refusal)
    {
        var call = new AndroidCall(kind, className, member, args, Failed: false);
        string? reason = refusal ?? (FailWhen?.Invoke(call) == true ? FailReason : null);
        calls.Add(reason == null ? call : call with { Failed = true });
        if (reason != null) throw new AndroidBridgeException(className, member, reason);
    }

    private JavaObject Hand(string className)
    {
        var o = new JavaObject(className, nextHandle++);
        live.Add(o);
        return o;
    }

    private static string Describe(object? arg) => arg switch
    {
        null => "null",
        string s => s,
        JavaObject o => o.ClassName,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => arg.ToString() ?? "",
    };
}
