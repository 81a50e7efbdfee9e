// Registers the game's scenes and resource templates with the engine.
using Velmo.Game.Play.Vehicle;
using Velmo.Platform;

namespace Velmo.Game.Scenes;

/// <summary>
/// Hands the engine each scene's index, name and build method, then calls
/// VehicleTemplates.Register; a static flag, set before the first registration, makes every later
/// call return at once.
/// </summary>
public static class GameScenes
{
    private static bool registered;

    public static void Register()
    {
        if (registered) return;
        registered = true;
        SceneRegistry.Register(SceneNames.SplashIndex, SceneNames.Splash, SplashScene.Build);
        SceneRegistry.Register(SceneNames.MenuIndex, SceneNames.Menu, MenuScene.Build);
        SceneRegistry.Register(SceneNames.GamePlayIndex, SceneNames.GamePlay, GamePlayScene.Build);
        VehicleTemplates.Register();
    }
}
