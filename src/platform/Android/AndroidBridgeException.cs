// A failed bridge call, naming the class and the member that was asked for.
namespace Velmo.Platform.Android;

public sealed class AndroidBridgeException : Exception
{
    public AndroidBridgeException(string className, string member, string reason, bool noBridge = false)
        : base($"Android call {className}.{member} failed: {reason}")
    {
        ClassName = className;
        Member = member;
        Reason = reason;
        NoBridge = noBridge;
    }

    /// <summary>There is no Java side at all (the desktop): the failure is expected, not a fault.</summary>
    public bool NoBridge { get; }

    public string ClassName { get; }
    /// <summary>The method or field, "<init>" for a constructor, "release" for a release.</summary>
    public string Member { get; }
    public string Reason { get; }
}
