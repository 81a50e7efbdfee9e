// The Android bridge as the game reaches it. The desktop bridge serves unless a test or a script
// plugs another one into the running runtime; a new runtime starts again from the desktop one.
namespace Velmo.Platform.Android;

public static class AndroidBridge
{
    /// <summary>The engine's player class on Android, whose static field "currentActivity" holds the running activity.</summary>
    public const string PlayerClass = "com.velmo.engine.player.GamePlayer";
    public const string CurrentActivityField = "currentActivity";
    /// <summary>The member named in a failure of a constructor.</summary>
    public const string Constructor = "<init>";
    public const string ReleaseMember = "release";

    private static readonly IAndroidBridge Desktop = new DesktopAndroidBridge();
    private sealed class Plugged
    {
        public IAndroidBridge? Bridge;
    }

    /// <summary>The bridge of the running runtime.</summary>
    public static IAndroidBridge Current => Runtime.Running?.Local<Plugged>().Bridge ?? Desktop;

    /// <summary>Uses <paramref name="bridge"/> for the rest of the running runtime's life.</summary>
    public static void Use(IAndroidBridge bridge) => Runtime.Current.Local<Plugged>().Bridge = bridge;

    public static JavaObject New(string className, params object[] args) => Current.New(className, args);
    public static JavaObject? CallStatic(string className, string method, params string[] args) => Current.CallStatic(className, method, args);
    public static JavaObject? GetStatic(string className, string field) => Current.GetStatic(className, field);

    /// <summary>Calls a method of <paramref name="target"/>; a missing object fails like any other call.</summary>
    public static void Call(JavaObject? target, string method, params string[] args) =>
        Current.Call(target ?? throw new AndroidBridgeException("(no object)", method, "the object to call is null"), method, args);

    public static void Release(JavaObject target) => Current.Release(target);

    /// <summary>The activity the game runs in: the player class's "currentActivity".</summary>
    public static JavaObject? CurrentActivity() => GetStatic(PlayerClass, CurrentActivityField);
}
