// What a script, a test or the program's main loop can ask of a host, windowed or headless.
using System.Numerics;

namespace Velmo.Platform.Hosts;

public interface IHost : IDisposable
{
    Runtime Runtime { get; }
    ScriptedInput Input { get; }
    /// <summary>False once the window was closed or the game asked to quit.</summary>
    bool IsRunning { get; }
    /// <summary>Loads a scene now, as a load at the end of a frame would.</summary>
    void Load(string nameOrIndex);
    /// <summary>Runs frames: the headless host at its fixed frame time, the window host in real time.</summary>
    void Step(int frames = 1);
    void StepSeconds(float seconds);
    void Click(string buttonName);
    /// <summary>Pointer down in one frame and up in the next, at a point of the 1280x720 reference screen.</summary>
    void TapReference(Vector2 referencePoint);
    /// <summary>Saves the last frame drawn as a PNG; false when there is nothing to save.</summary>
    bool SaveScreenshot(string path);
}
