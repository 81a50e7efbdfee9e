using System.Numerics;
using Velmo.Game.Ads;
using Velmo.Platform;
using Velmo.Platform.Android;
using Velmo.Platform.Rendering;
using Velmo.Platform.UI;
using Velmo.Tests.Support;

namespace Velmo.Tests.Ads;

/// <summary>A GameGUI on its own in the headless host, with the recording bridge plugged in unless a test says otherwise.</summary>
public abstract class GameGuiTest : GameTest
{
    protected GameGuiTest(float frameTime = 1f / 60f, int width = 1280, int height = 720) : base(frameTime, width, height) => TestScenes.Register();

    protected RecordingAndroidBridge Bridge { get; } = new();

    /// <summary>Places a GameGUI and runs the frame in which it starts.</summary>
    protected GameGUI StartGui(bool bridge = true)
    {
        if (bridge) AndroidBridge.Use(Bridge);
        var gui = AdPlacements.AddGameGui();
        Host.Step();
        return gui;
    }

    protected static IReadOnlyList<GuiDrawCommand> Drawn => GUI.LastRepaint;

    protected static GuiDrawCommand DrawnTexture(Texture2D? texture) => Assert.Single(Drawn, c => c.Texture == texture);

    protected void BackKey()
    {
        Host.Input.KeyPress(KeyCode.Escape);
        Host.Step();
    }

    /// <summary>Presses and releases at a GUI point (pixels, top-left origin): down in one frame, up in the next.</summary>
    protected void Tap(float x, float y) => Host.Tap(new Vector2(x, y));

    protected void TapCentre(Rect r) => Tap(r.center.X, r.center.Y);
}
