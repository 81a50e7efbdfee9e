// Makes the scene objects of a blueprint under a parent: merged static meshes, collision boxes
// and posts (axis-aligned ones gathered on a few objects by kind), props, and the waypoint loops.
using System.Numerics;
using Velmo.Game.Play;
using Velmo.Platform;
using Velmo.Platform.Physics;
using Velmo.Platform.Rendering;

namespace Velmo.Game.World.City;

/// <summary>
/// Turns a finished Blueprint into live scene objects and holds no state between calls.
/// GameplayWorld runs Statics and Colliders for the shared street and again per level, then Prop
/// and Loop for the single entries of a level. Statics and Colliders just leave their objects under
/// the parent, while Prop and Loop return what they made so that the caller can file it by role or
/// loop kind.
/// </summary>
public static class BlueprintObjects
{
    /// <summary>Boxes per collider object; keeps the contact delivery to one object short.</summary>
    private const int BoxesPerObject = 48;

    public static void Statics(Blueprint bp, Transform parent)
    {
        foreach (var (mat, meshes) in bp.Static)
            foreach (var mesh in meshes)
            {
                var go = new GameObject(mesh.name, parent) { isStatic = true };
                var r = go.AddComponent<MeshRenderer>();
                r.mesh = mesh;
                r.sharedMaterial = mat;
            }
        if (bp.Occluders.Length > 0)
            new GameObject("occluders", parent) { isStatic = true }.AddComponent<Occluders>().boxes = bp.Occluders;
    }

    public static void Colliders(IEnumerable<ColliderBox> boxes, Transform parent)
    {
        var root = new GameObject("colliders", parent) { isStatic = true };
        var groups = new Dictionary<string, (GameObject go, int count)>();
        foreach (var box in boxes)
        {
            // W is the cosine of half the turn, so a magnitude near 1 means no turn; the inner Abs
            // accepts -1, which is the same rotation. A quarter turn gives about 0.707 and fails
            // the test.
            bool axis = MathF.Abs(MathF.Abs(box.Rotation.W) - 1f) < 1e-5f;
            GameObject owner;
            Vector3 center;
            if (axis && !box.Trigger)
            {
                // A full group is replaced in the dictionary, but its object stays under root. 100
                // still boxes of one kind end up as 48, 48 and 4 on three objects.
                if (!groups.TryGetValue(box.Kind, out var g) || g.count >= BoxesPerObject)
                    g = (new GameObject(box.Kind, root.transform) { isStatic = true }, 0);
                groups[box.Kind] = (g.go, g.count + 1);
                owner = g.go;
                // The shared owner is never moved, so the box's place goes into the collider
                // centre. A turned box or a trigger gets its own placed object instead, with the
                // centre at zero.
                center = box.Center;
            }
            else
            {
                owner = new GameObject(box.Kind, root.transform) { isStatic = true };
                owner.transform.position = box.Center;
                owner.transform.rotation = box.Rotation;
                center = Vector3.Zero;
            }
            if (box.Round)
            {
                var post = owner.AddComponent<CapsuleCollider>();
                post.center = center;
                // A post is upright and takes its diameter from Size.X and its height from Size.Y;
                // Size.Z is not read.
                post.radius = box.Size.X / 2;
                post.height = box.Size.Y;
                continue;
            }
            var c = owner.AddComponent<BoxCollider>();
            c.center = center;
            c.size = box.Size;
            c.isTrigger = box.Trigger;
        }
    }

    public static GameObject Prop(PropObject p, Transform parent)
    {
        var go = new GameObject(p.Name, parent) { tag = p.Tag };
        go.transform.position = p.Position;
        go.transform.rotation = p.Rotation;
        // A single part is drawn by the prop's own object; otherwise the parts become children,
        // which follow the prop when it is moved or turned.
        if (p.Parts.Length == 1)
        {
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = p.Parts[0].Mesh;
            r.sharedMaterial = p.Parts[0].Material;
        }
        else
            foreach (var (mesh, mat) in p.Parts)
            {
                var part = new GameObject(mesh.name, go.transform);
                var r = part.AddComponent<MeshRenderer>();
                r.mesh = mesh;
                r.sharedMaterial = mat;
            }
        if (p.Collider is { } box)
        {
            var c = go.AddComponent<BoxCollider>();
            c.center = box.Center;
            c.size = box.Size;
            c.isTrigger = box.Trigger;
        }
        if (p.Role == PropRole.ParkingZone) go.AddComponent<PlayerDeath>();
        return go;
    }

    public static WaypointLoop Loop(LoopPlan plan, Transform parent)
    {
        var root = new GameObject(plan.Name, parent);
        var wps = new GameObject[plan.Points.Length];
        for (int i = 0; i < wps.Length; i++)
        {
            // The index in the name matches the place in plan.Points, and StartWaypoints is handed
            // on unchanged beside this array, so the order must be kept.
            wps[i] = new GameObject($"{plan.Name}_wp{i}", root.transform);
            wps[i].transform.position = plan.Points[i];
        }
        return new WaypointLoop(plan.Name, wps, plan.Pedestrian, plan.StartWaypoints, plan.Length);
    }
}
