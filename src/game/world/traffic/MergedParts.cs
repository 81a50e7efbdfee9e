// A follower's parts drawn as one mesh: the body, limbs and ride of a passer-by share one material,
// and one draw call each would make a crowded street cost a draw per limb. The parts keep their
// own objects (the walk cycle still swings them, hidden), and each late step poses the merged
// mesh as they stand; a pose that did not change since the last frame sends nothing again.
// NOTE: normals follow the pose as it is, so the parts must not be stretched unevenly.
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Rendering;

namespace Velmo.Game.World.Traffic;

public sealed class MergedParts : Component
{
    private MeshRenderer[] parts = Array.Empty<MeshRenderer>();
    private Matrix4x4[] poses = Array.Empty<Matrix4x4>();
    private int[] firstVertex = Array.Empty<int>();
    private Mesh merged = new();

    /// <summary>The mesh drawn in place of the parts.</summary>
    public Mesh Mesh => merged;
    public int Parts => parts.Length;

    /// <summary>
    /// Merges the shown parts under <paramref name="root"/> that share <paramref name="material"/> into
    /// one mesh on the root, and hides them. A root that draws a mesh of its own is left as it is.
    /// </summary>
    public static MergedParts? Merge(GameObject root, Material material)
    {
        if (root.GetComponent<MeshRenderer>() != null) return null;
        var found = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.enabled && r.mesh != null && ReferenceEquals(r.sharedMaterial, material)).ToArray();
        if (found.Length < 2) return null;

        var self = root.AddComponent<MergedParts>();
        self.parts = found;
        self.poses = new Matrix4x4[found.Length];
        self.firstVertex = new int[found.Length + 1];
        int vertices = 0, indices = 0;
        for (int i = 0; i < found.Length; i++)
        {
            self.firstVertex[i] = vertices;
            vertices += found[i].mesh!.vertices.Length;
            indices += found[i].mesh!.triangles.Length;
        }
        self.firstVertex[found.Length] = vertices;
        var m = self.merged = new Mesh
        {
            name = $"{root.name} merged",
            vertices = new Vector3[vertices],
            normals = new Vector3[vertices],
            uv = new Vector2[vertices],
            colors = new Color[vertices],
            triangles = new int[indices],
        };
        int t = 0;
        for (int i = 0; i < found.Length; i++)
        {
            var src = found[i].mesh!;
            int o = self.firstVertex[i], n = src.vertices.Length;
            for (int k = 0; k < n; k++)
            {
                m.uv[o + k] = k < src.uv.Length ? src.uv[k] : Vector2.Zero;
                m.colors[o + k] = k < src.colors.Length ? src.colors[k] : Color.white;
            }
            foreach (int index in src.triangles) m.triangles[t++] = o + index;
            found[i].enabled = false;
        }
        var shown = root.AddComponent<MeshRenderer>();
        shown.mesh = m;
        shown.sharedMaterial = material;
        self.Pose(force: true);
        return self;
    }

    protected override void LateUpdate() => Pose(force: false);

    private void Pose(bool force)
    {
        var root = transform;
        bool changed = false;
        for (int i = 0; i < parts.Length; i++)
        {
            var pose = Matrix4x4.Identity;
            for (var p = parts[i].transform; p != null && p != root; p = p.parent)
                pose *= Matrix4x4.CreateScale(p.localScale) * Matrix4x4.CreateFromQuaternion(p.localRotation) * Matrix4x4.CreateTranslation(p.localPosition);
            if (!force && pose == poses[i]) continue;
            poses[i] = pose;
            changed = true;
            var src = parts[i].mesh!;
            int o = firstVertex[i];
            for (int k = 0; k < src.vertices.Length; k++)
            {
                merged.vertices[o + k] = Vector3.Transform(src.vertices[k], pose);
                merged.normals[o + k] = k < src.normals.Length ? Vector3.Normalize(Vector3.TransformNormal(src.normals[k], pose)) : Vector3.UnitY;
            }
        }
        if (changed) merged.MarkMoved();
    }
}
