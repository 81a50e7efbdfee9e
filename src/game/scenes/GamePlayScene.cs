// "velmoGamePlay": one scene that serves every level. Built in layers: the world (city,
// sceneries of the ten levels, start and gate points, gates, vehicle 0), the HUD and level
// controllers, then the traffic and the ambient life that move through the world.
using Velmo.Game.Play.Hud;
using Velmo.Game.World;
using Velmo.Game.World.City;

namespace Velmo.Game.Scenes;

public static class GamePlayScene
{
    public static void Build()
    {
        var world = GameplayWorld.Build();
        GameplayHud.Build(world);
        GameplayLife.Build(world);
    }
}
