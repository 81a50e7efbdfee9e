// Shared steps of the front-end tests: launch, open the screens, press buttons by object.
using Velmo.Game.Scenes;
using Velmo.Platform;
using Velmo.Platform.UI;
using Velmo.Tests.Support;

namespace Velmo.Tests.Frontend;

public abstract class FrontendTest : GameTest
{
    protected int ActiveScene => SceneManager.GetActiveScene().buildIndex;

    protected bool Shown(string name) => Host.Get(name).activeInHierarchy;

    protected T Comp<T>(string objectName) where T : class =>
        Host.Get(objectName).GetComponent<T>() ?? throw new InvalidOperationException($"\"{objectName}\" has no {typeof(T).Name}.");

    /// <summary>
    /// Stands an empty scene in for "velmoGamePlay", for tests of how the menus get there
    /// rather than of what the level holds.
    /// </summary>
    protected static void StubGameplayScene() =>
        SceneRegistry.Register(SceneNames.GamePlayIndex, SceneNames.GamePlay, () => new GameObject("stubGameplay"));

    /// <summary>The menu scene, as the splash leaves it, after its first frame.</summary>
    protected void OpenMenu()
    {
        Host.Load(SceneNames.MenuIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Host.Step();
    }

    /// <summary>Main menu "play", then the 0.4 s until the showroom is up.</summary>
    protected void OpenShowroom()
    {
        Host.Click("play");
        Host.StepSeconds(0.5f);
    }

    protected void OpenLevelLayer()
    {
        OpenShowroom();
        Host.Click("select");
        Host.Click("career");
        // Start steps of what "career" showed run at the start of the next frame.
        Host.Step();
    }

    /// <summary>Presses the button on the named object the way a player would (where two buttons share a configured name).</summary>
    protected void Press(string objectName)
    {
        var button = Comp<Button>(objectName);
        Assert.True(button.isActiveAndEnabled, $"\"{objectName}\" is not on screen.");
        var rt = button.GetComponent<RectTransform>();
        if (rt != null && rt.ScreenRect.width > 0) Host.Tap(rt.ScreenRect.center);
        else { button.Press(); Host.Step(); }
    }

    /// <summary>Steps single frames until the active scene changes; returns the frames it took.</summary>
    protected int StepUntilSceneChanges(int maxFrames, Action? beforeEachFrame = null)
    {
        int start = ActiveScene;
        for (int i = 1; i <= maxFrames; i++)
        {
            beforeEachFrame?.Invoke();
            Host.Step();
            if (ActiveScene != start) return i;
        }
        throw new Xunit.Sdk.XunitException($"The scene stayed {start} for {maxFrames} frames.");
    }
}
