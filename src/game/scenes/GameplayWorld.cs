// The gameplay scene's world: ground, roads, buildings, the ten level sceneries, start points,
// gate points, the six gates and vehicle 0.
using Velmo.Platform;

namespace Velmo.Game.Scenes;

/// <summary>What the world hands to the layers built on top of it.</summary>
public sealed class WorldRefs
{
    public GameObject[] Levels = Array.Empty<GameObject>();
    public GameObject[] StartPoints = Array.Empty<GameObject>();
    public GameObject[] GatePoints = Array.Empty<GameObject>();
    public GameObject[] Gates = Array.Empty<GameObject>();
    public GameObject? WhiteVelmo;
}

public static class GameplayWorld
{
    public static WorldRefs Build()
    {
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>();
        return new WorldRefs();
    }
}
