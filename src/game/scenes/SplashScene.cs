// Build index 0: the start-up screen.
using Velmo.Platform;

namespace Velmo.Game.Scenes;

public static class SplashScene
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>();
    }
}
