// Traffic, pedestrians, agents, the gate arrow, ambient motion and the minimap.
using Velmo.Platform;

namespace Velmo.Game.Scenes;

public static class GameplayLife
{
    public static void Build(WorldRefs world) { }
}
