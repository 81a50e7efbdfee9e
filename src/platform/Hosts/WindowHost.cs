// The window host: a real, resizable Raylib window. Placeholder until the renderer lands.
using System.Numerics;

namespace Velmo.Platform;

public sealed class WindowHost : IHost
{
    public WindowHost(int width = Screen.ReferenceWidth, int height = Screen.ReferenceHeight, KeyValueStore? store = null, string? screenshotFolder = null)
        => throw new NotSupportedException("The window host is not built yet.");

    public Runtime Runtime => throw new NotSupportedException();
    public ScriptedInput Input => throw new NotSupportedException();
    public bool IsRunning => false;
    public void Load(string nameOrIndex) { }
    public void Step(int frames = 1) { }
    public void StepSeconds(float seconds) { }
    public void Click(string buttonName) { }
    public void TapReference(Vector2 referencePoint) { }
    public bool SaveScreenshot(string path) => false;
    public void Dispose() { }
}
