// The bridge to Java-side classes on Android: the five things the game asks of it. Every failure
// of a call, whatever its cause on the Java side, comes back as an AndroidBridgeException.
namespace Velmo.Platform.Android;

public interface IAndroidBridge
{
    /// <summary>Constructs an object of <paramref name="className"/>; arguments are strings, numbers, flags or bridge objects.</summary>
    JavaObject New(string className, params object[] args);

    /// <summary>Calls a static method and returns the object it returned (null when it returned none).</summary>
    JavaObject? CallStatic(string className, string method, params string[] args);

    /// <summary>Reads a static field that holds an object.</summary>
    JavaObject? GetStatic(string className, string field);

    /// <summary>Calls a method of <paramref name="target"/> with string arguments; its result is not used.</summary>
    void Call(JavaObject target, string method, params string[] args);

    /// <summary>Lets the Java side drop the object; it cannot be used afterwards.</summary>
    void Release(JavaObject target);
}
