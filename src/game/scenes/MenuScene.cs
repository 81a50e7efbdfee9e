// Build index 1: main menu, showroom, mode and level layers, loading bar.
using Velmo.Game.Frontend.Menu;
using Velmo.Game.Frontend.Showroom;

namespace Velmo.Game.Scenes;

public static class MenuScene
{
    public static void Build()
    {
        ShowroomStage.Camera();
        var stage = ShowroomStage.Build();
        var controllers = MenuControllers.Build();
        MenuScreens.Build(controllers, stage);
    }
}
