// A handle to an object that lives on the Java side of the bridge.
namespace Velmo.Platform.Android;

public sealed class JavaObject
{
    public JavaObject(string className, int handle)
    {
        ClassName = className;
        Handle = handle;
    }

    /// <summary>The Java class of the object, as far as the bridge knows it.</summary>
    public string ClassName { get; }
    /// <summary>Tells objects of one class apart in logs and recordings.</summary>
    public int Handle { get; }
    public bool Released { get; internal set; }

    public override string ToString() => $"{ClassName}#{Handle}";
}
