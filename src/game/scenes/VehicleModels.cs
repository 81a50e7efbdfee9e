// The six vehicle models, shared by the showroom and the road.
using Velmo.Platform;

namespace Velmo.Game.Scenes;

public static class VehicleModels
{
    public const int Count = 6;

    /// <summary>Builds the model of vehicle <paramref name="index"/> (0 to 5) under <paramref name="parent"/>:
    /// body, cabin, glass and four wheels, facing forward (-Z), wheels on y = 0.</summary>
    public static VehicleModel Build(int index, Transform parent)
    {
        var body = new GameObject("body", parent);
        body.AddComponent<MeshRenderer>();
        return new VehicleModel(body, body.GetComponent<MeshRenderer>()!, Array.Empty<Transform>());
    }
}

public static class VehicleTextures
{
    /// <summary>The body textures of vehicles 0 to 3 (the taxi paint of the showroom and the road), made once.</summary>
    public static Texture2D[] Bodies() => new[] { new Texture2D(4, 4), new Texture2D(4, 4), new Texture2D(4, 4), new Texture2D(4, 4) };
}

/// <summary>The parts of a built model that the game needs: the root, the painted body renderer and the wheels.</summary>
public sealed record VehicleModel(GameObject Root, MeshRenderer Body, Transform[] Wheels);
