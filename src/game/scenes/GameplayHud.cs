// The gameplay scene's HUD canvas, panels and level controllers.
using Velmo.Platform;

namespace Velmo.Game.Scenes;

public static class GameplayHud
{
    public static void Build(WorldRefs world) { }
}
