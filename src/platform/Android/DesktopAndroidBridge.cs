// The desktop has no Java side: every call fails, and says which class and member it wanted.
namespace Velmo.Platform.Android;

/// <summary>
/// Serves as AndroidBridge's fallback when no bridge is plugged into the running runtime, and marks
/// each failure with NoBridge so that callers can tell a missing Java side from a real fault.
/// </summary>
public sealed class DesktopAndroidBridge : IAndroidBridge
{
    private const string Reason = "there is no Android bridge on the desktop";

    public JavaObject New(string className, params object[] args) => throw new AndroidBridgeException(className, AndroidBridge.Constructor, Reason, noBridge: true);

    public JavaObject? CallStatic(string className, string method, params string[] args) => throw new AndroidBridgeException(className, method, Reason, noBridge: true);

    public JavaObject? GetStatic(string className, string field) => throw new AndroidBridgeException(className, field, Reason, noBridge: true);

    /// <summary>
    /// The class name comes from the target, so the target must not be null; AndroidBridge.Call
    /// rejects null before getting here.
    /// </summary>
    public void Call(JavaObject target, string method, params string[] args) => throw new AndroidBridgeException(target.ClassName, method, Reason, noBridge: true);

    public void Release(JavaObject target) => throw new AndroidBridgeException(target.ClassName, AndroidBridge.ReleaseMember, Reason, noBridge: true);
}
