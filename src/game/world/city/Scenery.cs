// What the builders produce for one piece of the world before any scene object exists: merged
// geometry per material, collision boxes, the few pieces that move or change, and the loops.
// A blueprint is made once per run and turned into scene objects at every load.
using System.Numerics;
using Velmo.Game.Play.Course;
using Velmo.Platform;
using Velmo.Platform.Rendering;

namespace Velmo.Game.World.City;

/// <summary>A static collision box; <see cref="Kind"/> names what it is ("ground", "road", "building", "prop"...).
/// A round one is an upright post as wide as <see cref="Size"/>.X and as tall as its Y.</summary>
public readonly record struct ColliderBox(string Kind, Vector3 Center, Vector3 Size, Quaternion Rotation, bool Trigger = false, bool Round = false)
{
    /// <summary>Surfaces a car drives on; everything else is an obstacle.</summary>
    public bool IsGround => Kind is "ground" or "road" or "ramp" or "deck" or "pavement";
}

public enum PropRole { Water, Billboard, Spinner, Finish, ParkingZone }

/// <summary>A piece of scenery that is its own object: something that turns, scrolls or takes part in play.</summary>
public sealed record PropObject(string Name, PropRole Role, Vector3 Position, Quaternion Rotation,
    (Mesh Mesh, Material Material)[] Parts, ColliderBox? Collider = null, string Tag = "Untagged");

/// <summary>A loop of waypoints with the number of followers it is laid out for and where they start.</summary>
public sealed record LoopPlan(string Name, Vector3[] Points, bool Pedestrian, int[] StartWaypoints, float Length);

public sealed class Scenery
{
    private readonly Dictionary<Material, MeshKit> kits = new();
    private readonly List<Material> order = new();

    public readonly List<ColliderBox> Colliders = new();
    public readonly List<PropObject> Props = new();
    /// <summary>
    /// Buildings as closed boxes (walls down to their foot and a roof), world axes: no floor is
    /// drawn under them, and no wall of another building that lies flat against one of them.
    /// </summary>
    public readonly List<(Vector3 Min, Vector3 Max)> Buildings = new();
    public readonly System.Random Rng;

    public Scenery(int seed) => Rng = new System.Random(seed);

    public MeshKit Kit(Material m)
    {
        if (!kits.TryGetValue(m, out var k))
        {
            kits[m] = k = new MeshKit();
            order.Add(m);
        }
        return k;
    }

    public float Range(float a, float b) => a + (float)Rng.NextDouble() * (b - a);
    public int Pick(int n) => Rng.Next(n);
    public T Pick<T>(IReadOnlyList<T> items) => items[Rng.Next(items.Count)];
    public bool Chance(float p) => Rng.NextDouble() < p;

    public void Solid(string kind, Vector3 center, Vector3 size, float heading = 0f) =>
        Colliders.Add(new ColliderBox(kind, center, size, Transform.EulerToQuaternion(new Vector3(0, heading, 0))));

    public void Solid(string kind, Vector3 center, Vector3 size, Quaternion rotation) =>
        Colliders.Add(new ColliderBox(kind, center, size, rotation));

    /// <summary>A round upright obstacle standing on <paramref name="foot"/>: a trunk, a pole, a post.</summary>
    public void Post(Vector3 foot, float radius, float height) =>
        Colliders.Add(new ColliderBox("prop", foot + new Vector3(0, height / 2, 0), new Vector3(2 * radius, height, 2 * radius), Quaternion.Identity, Round: true));

    /// <summary>An axis box collider from <paramref name="min"/> to <paramref name="max"/> in the frame of <paramref name="m"/>.</summary>
    public void Solid(string kind, Matrix4x4 m, Vector3 min, Vector3 max)
    {
        Matrix4x4.Decompose(m, out _, out var rot, out _);
        var center = Vector3.Transform((min + max) / 2, m);
        Colliders.Add(new ColliderBox(kind, center, max - min, rot));
    }

    /// <summary>Side of the map regions static geometry is split into; the renderer merges by regions of the same size.</summary>
    public const float Region = 200f;

    /// <summary>
    /// The buildings as occluders, a little inside their walls so that rounding never lets one
    /// hide what shows past its edge. Only the big ones: a small box hides little and costs as much.
    /// </summary>
    public (Vector3 Min, Vector3 Max)[] OccluderBoxes()
    {
        const float inset = 0.05f, least = 4f;
        return Buildings
            .Where(b => b.Max.Y - b.Min.Y >= least && MathF.Max(b.Max.X - b.Min.X, b.Max.Z - b.Min.Z) >= least)
            .Select(b => (b.Min + new Vector3(inset, 0, inset), b.Max - new Vector3(inset)))
            .ToArray();
    }

    public (Material Material, Mesh[] Meshes)[] BuildMeshes(string prefix)
    {
        DropWallsAgainstBuildings();
        return order.Where(m => !kits[m].IsEmpty).Select(m => (m, kits[m].BuildByRegion($"{prefix}-{m.name}", Region))).ToArray();
    }

    /// <summary>
    /// Walls of buildings in a row that touch their neighbour: each lies inside the other, unseen
    /// from anywhere, yet software GL would shade its whole area whenever it faces the camera.
    /// </summary>
    private void DropWallsAgainstBuildings()
    {
        const float eps = 0.01f;
        // A box's side planes by axis and position (centimetres), each with the side's outward normal.
        var planes = new Dictionary<(int Axis, int At), List<(Vector3 Min, Vector3 Max, float Out)>>();
        void Add(int axis, float at, float outward, Vector3 min, Vector3 max)
        {
            var key = (axis, (int)MathF.Round(at * 100));
            if (!planes.TryGetValue(key, out var list)) planes[key] = list = new();
            list.Add((min, max, outward));
        }
        foreach (var (min, max) in Buildings)
        {
            Add(0, min.X, -1, min, max); Add(0, max.X, 1, min, max);
            Add(2, min.Z, -1, min, max); Add(2, max.Z, 1, min, max);
        }
        if (planes.Count == 0) return;
        bool Hidden(Vector3 a, Vector3 b, Vector3 c)
        {
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            if (len < 1e-9f) return false;
            n /= len;
            int axis = MathF.Abs(n.X) > 0.999f ? 0 : MathF.Abs(n.Z) > 0.999f ? 2 : -1;
            if (axis < 0) return false;
            float at = axis == 0 ? a.X : a.Z, facing = axis == 0 ? n.X : n.Z;
            if (!planes.TryGetValue((axis, (int)MathF.Round(at * 100)), out var list)) return false;
            var lo = Vector3.Min(a, Vector3.Min(b, c)); var hi = Vector3.Max(a, Vector3.Max(b, c));
            foreach (var (min, max, outward) in list)
            {
                // Facing into the box, on its side, within it.
                if (facing * outward > -0.5f || MathF.Abs((axis == 0 ? (outward < 0 ? min.X : max.X) : (outward < 0 ? min.Z : max.Z)) - at) > eps) continue;
                if (lo.Y < min.Y - eps || hi.Y > max.Y + eps) continue;
                if (axis == 0 ? lo.Z < min.Z - eps || hi.Z > max.Z + eps : lo.X < min.X - eps || hi.X > max.X + eps) continue;
                return true;
            }
            return false;
        }
        foreach (var k in kits.Values) k.DropTriangles(Hidden);
    }
}

/// <summary>A built level (or the shared street): everything needed to make its scene objects.</summary>
public sealed class Blueprint
{
    public (Material Material, Mesh[] Meshes)[] Static = Array.Empty<(Material, Mesh[])>();
    public ColliderBox[] Colliders = Array.Empty<ColliderBox>();
    public PropObject[] Props = Array.Empty<PropObject>();
    public LoopPlan[] CarLoops = Array.Empty<LoopPlan>();
    public LoopPlan[] WalkLoops = Array.Empty<LoopPlan>();
    public WalkArea[] WalkAreas = Array.Empty<WalkArea>();
    /// <summary>Boxes that nothing behind shows through (the buildings), for the renderer to leave out what they hide.</summary>
    public (Vector3 Min, Vector3 Max)[] Occluders = Array.Empty<(Vector3, Vector3)>();
    public int VertexCount => Static.Sum(s => s.Meshes.Sum(m => m.vertices.Length));
}
