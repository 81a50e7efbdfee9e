// Build index 1: main menu, showroom, mode and level layers, loading bar.
using Velmo.Platform;

namespace Velmo.Game.Scenes;

public static class MenuScene
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>();
    }
}
