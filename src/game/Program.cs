// Entry point: parse the command line, start a host, run the game.
using Velmo.Game.Scenes;
using Velmo.Platform;

namespace Velmo.Game;

public static class Program
{
    public static int Main(string[] args)
    {
        GameScenes.Register();
        using var host = new HeadlessHost();
        host.Load(SceneNames.Splash);
        host.Step(60);
        return 0;
    }
}
