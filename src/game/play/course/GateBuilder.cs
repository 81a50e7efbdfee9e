// The six checkpoint gates: a trigger volume tagged "Enemy" across the road, an arch with a
// banner, and as first child the burst of sparkles shown when the gate is passed.
using System.Numerics;
using Velmo.Game.World.City;
using Velmo.Platform;
using Velmo.Platform.Physics;
using Velmo.Platform.Rendering;
using static Velmo.Game.World.City.Props;

namespace Velmo.Game.Play.Course;

public static class GateBuilder
{
    /// <summary>Wide enough for the widest road; the pillars stand beside it.</summary>
    public const float Width = 16.6f, Height = 6.5f, Depth = 3f;

    private static readonly Lazy<(Mesh frame, Mesh banner, Mesh lights, Mesh burst)> Meshes = new(Make);

    public static GameObject Build(int index)
    {
        var gate = new GameObject($"gate{index}") { tag = "Enemy" };
        var m = Meshes.Value;

        // First child: the pass effect, hidden until the gate is passed.
        var effect = new GameObject($"gate{index}Effect", gate.transform);
        effect.SetActive(false);
        var er = effect.AddComponent<MeshRenderer>();
        er.mesh = m.burst; er.sharedMaterial = WorldMaterials.Glow;
        effect.AddComponent<GateBurst>();

        var arch = new GameObject($"gate{index}Arch", gate.transform);
        Part(arch.transform, "frame", m.frame, WorldMaterials.Painted);
        Part(arch.transform, "banner", m.banner, WorldMaterials.Picture("gate-banner", () => WorldTextures.GateBanner, glowing: true));
        Part(arch.transform, "lights", m.lights, WorldMaterials.Glow);

        var trigger = gate.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0, Height / 2, 0);
        trigger.size = new Vector3(Width, Height, Depth);
        return gate;
    }

    private static void Part(Transform parent, string name, Mesh mesh, Material mat)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh; r.sharedMaterial = mat;
    }

    private static (Mesh, Mesh, Mesh, Mesh) Make()
    {
        var frame = new MeshKit();
        var banner = new MeshKit();
        var lights = new MeshKit();
        var id = Matrix4x4.Identity;
        float x = Width / 2 + 0.4f;
        var orange = C(255, 122, 24);
        var dark = C(40, 42, 48);
        foreach (float side in new[] { -x, x })
        {
            frame.Box(id, new Vector3(side - 0.9f, 0, -0.9f), new Vector3(side + 0.9f, 0.4f, 0.9f), dark, UvMap.Stretch);
            frame.Box(id, new Vector3(side - 0.45f, 0.4f, -0.45f), new Vector3(side + 0.45f, Height + 1.4f, 0.45f), orange, UvMap.Stretch);
            for (int k = 0; k < 4; k++)
                lights.Box(id, new Vector3(side - 0.5f, 1.2f + k * 1.4f, -0.5f), new Vector3(side + 0.5f, 1.5f + k * 1.4f, 0.5f), k % 2 == 0 ? C(255, 240, 120) : C(255, 255, 255), UvMap.Stretch);
        }
        frame.Box(id, new Vector3(-x - 0.5f, Height + 1.4f, -0.5f), new Vector3(x + 0.5f, Height + 1.9f, 0.5f), dark, UvMap.Stretch);
        // The banner faces both ways along the road.
        banner.Box(id, new Vector3(-x + 0.45f, Height - 0.2f, -0.35f), new Vector3(x - 0.45f, Height + 1.4f, 0.35f), Color.white, UvMap.Stretch, BoxFaces.PosZ | BoxFaces.NegZ);
        frame.Box(id, new Vector3(-x + 0.45f, Height - 0.2f, -0.3f), new Vector3(x - 0.45f, Height + 1.4f, 0.3f), orange, UvMap.Stretch, BoxFaces.PosY | BoxFaces.NegY);

        // The burst: a ring of sparkles and a few streamers of gold.
        var burst = new MeshKit();
        var rng = new System.Random(5);
        for (int i = 0; i < 60; i++)
        {
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            float r = 2f + (float)rng.NextDouble() * 6f;
            var p = new Vector3(MathF.Cos(a) * r, 1.5f + (float)rng.NextDouble() * 6f, (float)(rng.NextDouble() - 0.5) * 2);
            var col = i % 3 == 0 ? C(255, 230, 80) : i % 3 == 1 ? C(255, 255, 255) : C(255, 140, 40);
            burst.Ball(id, p, new Vector3(0.22f + (float)rng.NextDouble() * 0.2f), col);
        }
        burst.Hoop(id, new Vector3(0, Height / 2 + 0.5f, 0), 4.5f, 0.25f, 0.1f, C(255, 220, 90), 24);
        return (frame.BuildOne("gate-frame"), banner.BuildOne("gate-banner"), lights.BuildOne("gate-lights"), burst.BuildOne("gate-burst"));
    }
}

/// <summary>The pass effect of a gate: grows and turns from the moment it is shown.</summary>
public sealed class GateBurst : Component
{
    private float shown;

    protected override void OnEnable()
    {
        shown = 0;
        transform.localScale = new Vector3(0.4f);
    }

    protected override void Update()
    {
        shown += Time.deltaTime;
        float k = 0.4f + Math.Min(shown, 0.9f) * 1.2f;
        transform.localScale = new Vector3(k);
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, shown * 2.5f);
    }
}
