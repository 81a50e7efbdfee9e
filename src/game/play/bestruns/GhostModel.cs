// The ghost's looks: the vehicle's own model, every part see-through in a pale blue, and its
// faint mark for the minimap. Parts only, no collider or body: the ghost is never met.
using Velmo.Game.Play.Vehicle;
using Velmo.Game.World.Traffic;
using Velmo.Platform;
using Velmo.Platform.Rendering;

namespace Velmo.Game.Play.BestRuns;

public static class GhostModel
{
    public static readonly Color Tint = new(0.7f, 0.9f, 1f, 0.45f);

    public static GameObject Build(int vehicle, Transform parent)
    {
        var model = VehicleModels.Build(vehicle, parent).Root;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var m = r.sharedMaterial.Clone();
            m.name = "ghost " + m.name;
            m.shader = ShaderKind.Transparent;
            m.color = Tint;
            m.emission = Color.FromBytes(30, 50, 70);
            r.sharedMaterial = m;
        }
        return model;
    }

    public static GameObject MapMark(Transform parent)
    {
        var go = new GameObject("ghostMapMark", parent);
        LifeModels.GhostMapMarker(go, 2.6f);
        return go;
    }
}
