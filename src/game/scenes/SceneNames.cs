// The scene contract: names and build indices.
namespace Velmo.Game.Scenes;

public static class SceneNames
{
    public const int SplashIndex = 0;
    public const int MenuIndex = 1;
    public const int GamePlayIndex = 2;
    public const string Splash = "velmoSplash";
    public const string Menu = "velmoMenu";
    public const string GamePlay = "velmoGamePlay";
}
