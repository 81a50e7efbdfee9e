// Street furniture and nature: trees, lamps, benches, fences, parked cars, containers and the like.
// Each adds its geometry to the shared batches and, where a car should bump into it, a box, or
// a round post for trunks and poles, which a car glances off.
using System.Numerics;
using Velmo.Game.Play.Course;
using Velmo.Platform;
using Velmo.Platform.Rendering;

namespace Velmo.Game.World.City;

/// <summary>
/// Builds props from simple primitives in metres-like units, with foot as the ground point. Methods
/// fetch a batch per material from Scenery.Kit and draw their random variation from the same
/// Scenery. Oriented props work in a local frame from At, where -Z points along the heading and Y
/// is up; the others pass the identity matrix and add foot to their coordinates. Collision shapes
/// are given separately from the mesh, so a change of size must be made in both. Bench, Bin,
/// Container, Cone, Umbrella, Lounger and Bollard draw only and register no collision.
/// </summary>
public static class Props
{
    public static Color C(byte r, byte g, byte b, byte a = 255) => Color.FromBytes(r, g, b, a);

    private static readonly Color Bark = C(110, 78, 52);
    private static readonly Color Metal = C(70, 74, 80);
    private static readonly Color[] Leaves = { C(86, 150, 64), C(70, 136, 58), C(104, 164, 70), C(62, 122, 66), C(120, 170, 74) };
    private static readonly Color[] AutumnLeaves = { C(214, 140, 52), C(190, 92, 44), C(226, 178, 60) };
    /// <summary>
    /// ParkedCar picks from this when its caller gives no colour. The array is shared and its
    /// elements can be written, so a change to one would affect cars built afterwards.
    /// </summary>
    public static readonly Color[] CarColours =
    {
        C(200, 40, 40), C(40, 90, 170), C(230, 230, 226), C(40, 40, 44), C(236, 190, 40), C(70, 140, 90), C(150, 150, 156), C(120, 60, 140),
    };

    /// <summary>
    /// Local coordinates passed with this matrix are turned by the heading and then moved to p,
    /// which is why the oriented props can be written as if they stood at the origin.
    /// </summary>
    public static Matrix4x4 At(Vector3 p, float heading = 0) => MeshKit.At(p, heading);

    /// <summary>
    /// The trunk is an open cylinder whose top is hidden by the crown. With h = 2.6 and r = 1.8 the
    /// main ball is centred at 3.68 with a vertical radius of 1.62, so it reaches down to 2.06,
    /// well below the trunk's end.
    /// </summary>
    public static void Tree(Scenery s, Vector3 foot, float scale = 1f, bool autumn = false, bool collide = true)
    {
        var paint = s.Kit(WorldMaterials.Painted);
        float h = s.Range(2.2f, 3.0f) * scale;
        paint.Cylinder(Matrix4x4.Identity, foot, 0.18f * scale, h, Bark, 5, topRadius: 0.12f * scale, caps: false);
        // Autumn trees turn with a chance of 0.6 and otherwise stay green, which gives a mixed
        // wood. When autumn is false the && skips the draw altogether.
        var leaves = autumn && s.Chance(0.6f) ? AutumnLeaves : Leaves;
        var col = s.Pick(leaves);
        float r = s.Range(1.5f, 2.1f) * scale;
        paint.Ball(Matrix4x4.Identity, foot + new Vector3(0, h + r * 0.6f, 0), new Vector3(r, r * 0.9f, r), col, jitter: 0.18f, seed: s.Pick(1000));
        // A smaller, slightly darker ball set off to one side breaks up the round outline of the
        // crown.
        paint.Ball(Matrix4x4.Identity, foot + new Vector3(r * 0.45f, h + r * 0.2f, r * 0.2f), new Vector3(r * 0.7f), col.Scale(0.92f), jitter: 0.15f, seed: s.Pick(1000));
        // The post follows the trunk only, a little wider than its 0.18 radius, so the crown does
        // not stop a car.
        if (collide) s.Post(foot, 0.25f * scale, h);
    }

    /// <summary>
    /// Stacks three shrinking cones on a short trunk. At scale 1 they start at 1.0, 2.32 and 3.475,
    /// and the tip is at 5.275. The trunk ends at 1.4, inside the lowest cone, so it needs no cap.
    /// </summary>
    public static void Pine(Scenery s, Vector3 foot, float scale = 1f, bool snowy = false, bool collide = true)
    {
        var paint = s.Kit(WorldMaterials.Painted);
        paint.Cylinder(Matrix4x4.Identity, foot, 0.2f * scale, 1.4f * scale, Bark, 5, caps: false);
        var green = s.Pick(new[] { C(46, 104, 64), C(38, 92, 58), C(56, 116, 70) });
        float y = 1.0f * scale;
        for (int i = 0; i < 3; i++)
        {
            float r = (2.0f - i * 0.5f) * scale, hh = (2.4f - i * 0.3f) * scale;
            // Only the lowest tier shows its underside; the others sit inside the tier below.
            paint.Cone(Matrix4x4.Identity, foot + new Vector3(0, y, 0), r, hh, green, 7, bottom: i == 0);
            // The cap starts 0.55 of the way up its tier, where the cone's radius is 0.45 r. Its
            // radius of 0.47 r and its tip at 1.02 hh keep it just outside that tier's surface, so
            // the two do not coincide.
            if (snowy) paint.Cone(Matrix4x4.Identity, foot + new Vector3(0, y + hh * 0.55f, 0), r * 0.47f, hh * 0.47f, C(240, 244, 250), 7, bottom: false);
            // Advancing by just over half the tier's height makes the next cone start inside this
            // one, which hides its open base.
            y += hh * 0.55f;
        }
        if (collide) s.Post(foot, 0.3f * scale, 3f * scale);
    }

    /// <summary>
    /// Builds the trunk from the ground up, with p carrying the top of the last segment, and then
    /// hangs the fronds from the final p. At scale 1 that is 6.5 above the foot.
    /// </summary>
    public static void Palm(Scenery s, Vector3 foot, float scale = 1f)
    {
        var paint = s.Kit(WorldMaterials.Painted);
        float lean = s.Range(-0.5f, 0.5f), lean2 = s.Range(-0.5f, 0.5f);
        var p = foot;
        int segs = 5;
        float segH = 1.3f * scale;
        for (int i = 0; i < segs; i++)
        {
            // The sideways step grows with i, so the trunk starts upright and curves. The steps
            // add up to half of lean, at most 0.25 on either axis, whatever the scale.
            var next = p + new Vector3(lean * 0.25f * i / segs, segH, lean2 * 0.25f * i / segs);
            paint.Cylinder(Matrix4x4.Identity, p, 0.2f * scale * (1 - i * 0.08f), segH, i % 2 == 0 ? C(150, 116, 80) : C(130, 100, 70), 6, topRadius: 0.17f * scale * (1 - i * 0.08f), caps: false);
            p = next;
        }
        var green = s.Pick(new[] { C(70, 150, 70), C(86, 160, 64) });
        for (int k = 0; k < 7; k++)
        {
            // Seven fronds are spread evenly, about 51 degrees apart, and each is turned by up to
            // 0.2 radians so that the crown looks less regular.
            float a = k * MathF.PI * 2 / 7 + s.Range(-0.2f, 0.2f);
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var tip = p + dir * 2.6f * scale + new Vector3(0, -1.0f * scale, 0);
            var side = Vector3.Cross(dir, Vector3.UnitY) * 0.45f * scale;
            // The middle of the frond is above the crown point and the tip is below it, which
            // makes the leaf arch and droop.
            var mid = p + dir * 1.4f * scale + new Vector3(0, 0.3f * scale, 0);
            // Each half of the frond is drawn twice with opposite winding, so it shows from above
            // and below. The second half is mirrored, so its vertex order is swapped too: the full
            // green faces up on both halves and the darker shade faces down.
            paint.Triangle(p, mid + side, tip, green);
            paint.Triangle(p, tip, mid + side, green.Scale(0.85f));
            paint.Triangle(p, tip, mid - side, green);
            paint.Triangle(p, mid - side, tip, green.Scale(0.85f));
        }
        paint.Ball(Matrix4x4.Identity, p, new Vector3(0.4f * scale), C(120, 90, 50));
        // The post stands straight above the foot and ignores the lean, which stays small enough
        // for this to match the trunk closely.
        s.Post(foot, 0.25f * scale, 6f * scale);
    }

    /// <summary>A street lamp whose arm reaches toward <paramref name="heading"/>.</summary>
    public static void Lamp(Scenery s, Vector3 foot, float heading, bool night)
    {
        var paint = s.Kit(WorldMaterials.Painted);
        var m = At(foot, heading);
        paint.Cylinder(m, Vector3.Zero, 0.09f, 5.6f, Metal, 6, caps: false);
        paint.Box(m, new Vector3(-0.05f, 5.45f, -1.3f), new Vector3(0.05f, 5.55f, 0f), Metal, UvMap.Stretch);
        // The head leaves out its bottom face because the glowing panel below fills that opening.
        // The panel's top at 5.36 overlaps the head's lower edge at 5.35, so no gap shows.
        paint.Box(m, new Vector3(-0.22f, 5.35f, -1.6f), new Vector3(0.22f, 5.55f, -1.0f), Metal, UvMap.Stretch, BoxFaces.NoBottom);
        s.Kit(WorldMaterials.Glow).Box(m, new Vector3(-0.18f, 5.28f, -1.55f), new Vector3(0.18f, 5.36f, -1.05f),
            night ? C(255, 226, 150) : C(250, 246, 226), UvMap.Stretch, BoxFaces.NegY | BoxFaces.Sides);
        if (night)
        {
            // A pool of light on the ground under the lamp.
            // Its own warm light, so that it glows on the dark road rather than shading it.
            var pool = s.Kit(WorldMaterials.Get("lamp-pool", () => new Material(new Color(1f, 0.85f, 0.55f, 0.22f), ShaderKind.Transparent) { emission = new Color(0.95f, 0.75f, 0.45f) }));
            // Disc is given no matrix, so the centre is taken to world space first. In the local
            // frame it lies under the middle of the head, at z = -1.3, and 0.06 up to keep it
            // clear of the ground surface.
            var c = Vector3.Transform(new Vector3(0, 0.06f, -1.3f), m);
            pool.Disc(c, 3.2f, Color.white, 12);
        }
        s.Post(foot, 0.15f, 5.6f);
    }

    /// <summary>
    /// The backrest is on the +Z side, so a sitter looks along the heading.
    /// </summary>
    public static void Bench(Scenery s, Vector3 foot, float heading)
    {
        var paint = s.Kit(WorldMaterials.Painted);
        var m = At(foot, heading);
        var wood = C(150, 104, 64);
        paint.Box(m, new Vector3(-0.9f, 0.42f, -0.22f), new Vector3(0.9f, 0.5f, 0.22f), wood, UvMap.Stretch);
        paint.Box(m, new Vector3(-0.9f, 0.55f, 0.2f), new Vector3(0.9f, 0.9f, 0.26f), wood, UvMap.Stretch);
        foreach (float x in new[] { -0.75f, 0.75f })
            paint.Box(m, new Vector3(x - 0.04f, 0, -0.2f), new Vector3(x + 0.04f, 0.5f, 0.24f), Metal, UvMap.Stretch);
    }

    public static void Bin(Scenery s, Vector3 foot)
    {
        var paint = s.Kit(WorldMaterials.Painted);
        paint.Cylinder(Matrix4x4.Identity, foot, 0.28f, 0.9f, C(60, 110, 70), 8);
    }

    public static void Hydrant(Scenery s, Vector3 foot)
    {
        var paint = s.Kit(WorldMaterials.Painted);
        paint.Cylinder(Matrix4x4.Identity, foot, 0.16f, 0.7f, C(210, 40, 36), 6);
        paint.Ball(Matrix4x4.Identity, foot + new Vector3(0, 0.72f, 0), new Vector3(0.16f), C(210, 40, 36));
        // The height is the top of the dome: its centre at 0.72 plus its radius of 0.16.
        s.Post(foot, 0.18f, 0.88f);
    }

    /// <summary>Traffic lights on a corner, facing along <paramref name="heading"/>.</summary>
    public static void TrafficLight(Scenery s, Vector3 foot, float heading)
    {
        var paint = s.Kit(WorldMaterials.Painted);
        var glow = s.Kit(WorldMaterials.Glow);
        var m = At(foot, heading);
        paint.Cylinder(m, Vector3.Zero, 0.08f, 3.4f, Metal, 6, caps: false);
        paint.Box(m, new Vector3(-0.2f, 2.4f, -0.15f), new Vector3(0.2f, 3.5f, 0.15f), C(30, 32, 36), UvMap.Stretch);
        Color[] lamps = { C(230, 40, 30), C(250, 180, 30), C(60, 220, 90) };
        // The lit lamp is chosen once, when the mesh is built. The other two use the same glow
        // batch at 0.3 of their colour, so they still read as lamps.
        int lit = s.Pick(3);
        for (int i = 0; i < 3; i++)
            glow.Box(m, new Vector3(-0.1f, 3.22f - i * 0.32f, -0.17f), new Vector3(0.1f, 3.4f - i * 0.32f, -0.15f), i == lit ? lamps[i] : lamps[i].Scale(0.3f), UvMap.Stretch, BoxFaces.NegZ);
        s.Post(foot, 0.15f, 3.5f);
    }

    public static void Hedge(Scenery s, Vector3 a, Vector3 b, float height = 1.1f, float width = 0.8f)
    {
        var d = b - a; float len = d.Length();
        // Besides dropping tiny pieces, this keeps the division by len below away from zero when a
        // and b coincide.
        if (len < 0.5f) return;
        float heading = CoursePoint.ForwardToHeading(d / len);
        // The frame sits at the midpoint with its Z axis along the run, so the box spans -len / 2
        // to len / 2. It is turned by heading only and stays level at the mean height of a and b.
        var m = At((a + b) / 2, heading);
        s.Kit(WorldMaterials.Painted).Box(m, new Vector3(-width / 2, 0, -len / 2), new Vector3(width / 2, height, len / 2), C(66, 120, 56), UvMap.Stretch, BoxFaces.NoBottom);
        s.Solid("prop", m, new Vector3(-width / 2, 0, -len / 2), new Vector3(width / 2, height, len / 2));
    }

    /// <summary>A picket or wire fence from a to b; only its posts are drawn solid.</summary>
    public static void Fence(Scenery s, Vector3 a, Vector3 b, Color col, float height = 1.1f, bool collide = true)
    {
        var d = b - a; float len = d.Length();
        if (len < 0.5f) return;
        float heading = CoursePoint.ForwardToHeading(d / len);
        var m = At((a + b) / 2, heading);
        var paint = s.Kit(WorldMaterials.Painted);
        paint.Box(m, new Vector3(-0.04f, height * 0.55f, -len / 2), new Vector3(0.04f, height * 0.65f, len / 2), col, UvMap.Stretch);
        paint.Box(m, new Vector3(-0.04f, height * 0.85f, -len / 2), new Vector3(0.04f, height * 0.95f, len / 2), col, UvMap.Stretch);
        // Rounding down keeps gaps at 2.5 or more once the fence is that long: a length of 10
        // gives 5 posts 2.5 apart, and 6 gives 3 posts 3 apart. The minimum of two puts a post at
        // both ends and keeps posts - 1 from being zero.
        int posts = Math.Max(2, (int)(len / 2.5f) + 1);
        for (int i = 0; i < posts; i++)
        {
            float z = -len / 2 + len * i / (posts - 1);
            paint.Box(m, new Vector3(-0.06f, 0, z - 0.06f), new Vector3(0.06f, height, z + 0.06f), col.Scale(0.85f), UvMap.Stretch);
        }
        // One thin box covers the whole run, so a car cannot pass between the posts.
        if (collide) s.Solid("prop", m, new Vector3(-0.1f, 0, -len / 2), new Vector3(0.1f, height, len / 2));
    }

    /// <summary>A parked car: a simple two-box body on dark wheels, facing <paramref name="heading"/>.</summary>
    public static void ParkedCar(Scenery s, Vector3 foot, float heading, Color? colour = null)
    {
        var paint = s.Kit(WorldMaterials.Painted);
        var m = At(foot, heading);
        var col = colour ?? s.Pick(CarColours);
        float len = s.Range(4.0f, 4.6f);
        paint.Box(m, new Vector3(-0.85f, 0.3f, -len / 2), new Vector3(0.85f, 0.95f, len / 2), col, UvMap.Stretch);
        // The cabin tapers upward and sits toward the rear: it leaves 0.28 of the length for the
        // bonnet at -Z and 0.2 behind.
        paint.Frustum(m, new Vector4(-0.8f, -len * 0.22f, 0.8f, len * 0.3f), 0.95f, new Vector4(-0.7f, -len * 0.12f, 0.7f, len * 0.26f), 1.45f, col.Scale(0.9f), UvMap.Stretch);
        var glass = s.Kit(WorldMaterials.Glass);
        // The glass walls are upright while the cabin leans inward, so the glass comes through as
        // the cabin narrows, above about 1.15 on the long sides.
        glass.Box(m, new Vector3(-0.76f, 1.0f, -len * 0.2f), new Vector3(0.76f, 1.38f, len * 0.27f), Color.white, UvMap.Stretch, BoxFaces.Sides);
        foreach (float z in new[] { -len * 0.32f, len * 0.32f })
            foreach (float x in new[] { -0.8f, 0.8f })
                paint.CylinderX(m, new Vector3(x, 0.32f, z), 0.32f, 0.22f, C(26, 26, 28), C(160, 160, 166), 8);
        // Slightly wider than the body, to take in most of the wheels, which reach 0.91 from the
        // centre line.
        s.Solid("prop", m, new Vector3(-0.9f, 0.2f, -len / 2), new Vector3(0.9f, 1.45f, len / 2));
    }

    public static void Container(Scenery s, Vector3 foot, float heading, Color col, float length = 12f)
    {
        var m = At(foot, heading);
        s.Kit(WorldMaterials.Corrugated).Box(m, new Vector3(-1.22f, 0, -length / 2), new Vector3(1.22f, 2.6f, length / 2), col, UvMap.World(3f, 3f), BoxFaces.NoBottom);
        // The end frames reach 0.02 beyond the box and are 0.03 wider on each side, so their faces
        // do not coincide with the corrugated walls.
        s.Kit(WorldMaterials.Painted).Box(m, new Vector3(-1.25f, 0, -length / 2 - 0.02f), new Vector3(1.25f, 2.62f, -length / 2 + 0.1f), col.Scale(0.7f), UvMap.Stretch);
        s.Kit(WorldMaterials.Painted).Box(m, new Vector3(-1.25f, 0, length / 2 - 0.1f), new Vector3(1.25f, 2.62f, length / 2 + 0.02f), col.Scale(0.7f), UvMap.Stretch);
    }

    public static void Crate(Scenery s, Vector3 foot, float size, float heading = 0)
    {
        var m = At(foot, heading);
        s.Kit(WorldMaterials.Planks).Box(m, new Vector3(-size / 2, 0, -size / 2), new Vector3(size / 2, size, size / 2), C(230, 210, 180), UvMap.World(2f, 2f), BoxFaces.NoBottom);
        // This form of Solid takes a centre and full sizes, unlike the corner pair used with a
        // matrix, so the centre is raised by half the size to match the mesh.
        s.Solid("prop", foot + new Vector3(0, size / 2, 0), new Vector3(size, size, size), heading);
    }

    public static void Cone(Scenery s, Vector3 foot)
    {
        var paint = s.Kit(WorldMaterials.Painted);
        paint.Box(Matrix4x4.Identity, foot + new Vector3(0, 0.02f, 0), new Vector3(0.5f, 0.04f, 0.5f), C(30, 30, 30));
        paint.Cone(Matrix4x4.Identity, foot + new Vector3(0, 0.04f, 0), 0.2f, 0.7f, C(246, 110, 20), 6);
    }

    public static void Umbrella(Scenery s, Vector3 foot, Color col)
    {
        var paint = s.Kit(WorldMaterials.Painted);
        paint.Cylinder(Matrix4x4.Identity, foot, 0.04f, 2.3f, C(230, 230, 230), 4, caps: false);
        // The canopy runs from 1.9 to 2.4 and so covers the uncapped top of the pole at 2.3.
        paint.Cone(Matrix4x4.Identity, foot + new Vector3(0, 1.9f, 0), 1.4f, 0.5f, col, 8);
    }

    public static void Lounger(Scenery s, Vector3 foot, float heading)
    {
        var m = At(foot, heading);
        var paint = s.Kit(WorldMaterials.Painted);
        paint.Box(m, new Vector3(-0.35f, 0.25f, -0.9f), new Vector3(0.35f, 0.32f, 0.9f), C(250, 250, 250), UvMap.Stretch);
        paint.Box(m, new Vector3(-0.35f, 0.3f, 0.55f), new Vector3(0.35f, 0.8f, 0.65f), C(250, 250, 250), UvMap.Stretch);
    }

    public static void HayBale(Scenery s, Vector3 foot, float heading)
    {
        var m = At(foot, heading);
        // The cylinder lies along local X with its centre one radius up, so it just touches the
        // ground. The box below encloses it exactly.
        s.Kit(WorldMaterials.Painted).CylinderX(m, new Vector3(0, 0.7f, 0), 0.7f, 1.2f, C(214, 184, 96), C(196, 164, 80), 10);
        s.Solid("prop", m, new Vector3(-0.6f, 0, -0.7f), new Vector3(0.6f, 1.4f, 0.7f));
    }

    public static void Rock(Scenery s, Vector3 foot, float size, bool snowy = false)
    {
        var col = snowy ? C(200, 206, 214) : s.Pick(new[] { C(130, 126, 120), C(146, 138, 126), C(112, 110, 108) });
        // The ball is sunk into the ground: for size 1 it spans -0.35 to 1.05, so its rounded
        // underside stays hidden.
        s.Kit(WorldMaterials.Painted).Ball(Matrix4x4.Identity, foot + new Vector3(0, size * 0.35f, 0), new Vector3(size, size * 0.7f, size * 0.85f), col, jitter: 0.25f, seed: s.Pick(1000));
        // Small rocks up to 0.8 can be driven through. The box is narrower than the ball, 1.4
        // against 2 across for size 1, so a car does not hit empty air at the rounded corners.
        if (size > 0.8f) s.Solid("prop", foot + new Vector3(0, size * 0.35f, 0), new Vector3(size * 1.4f, size * 1.2f, size * 1.2f));
    }

    public static void Bollard(Scenery s, Vector3 foot)
    {
        s.Kit(WorldMaterials.Painted).Cylinder(Matrix4x4.Identity, foot, 0.18f, 0.6f, C(40, 40, 44), 6);
        s.Kit(WorldMaterials.Painted).Cylinder(Matrix4x4.Identity, foot + new Vector3(0, 0.6f, 0), 0.22f, 0.1f, C(40, 40, 44), 6);
    }

    public static void BusStop(Scenery s, Vector3 foot, float heading)
    {
        var m = At(foot, heading);
        var paint = s.Kit(WorldMaterials.Painted);
        paint.Box(m, new Vector3(-2f, 2.4f, -0.9f), new Vector3(2f, 2.55f, 0.9f), C(60, 64, 70), UvMap.Stretch);
        foreach (float x in new[] { -1.9f, 1.9f })
            paint.Box(m, new Vector3(x - 0.05f, 0, 0.7f), new Vector3(x + 0.05f, 2.4f, 0.8f), C(60, 64, 70), UvMap.Stretch);
        s.Kit(WorldMaterials.Glass).Box(m, new Vector3(-1.9f, 0.3f, 0.72f), new Vector3(1.9f, 2.3f, 0.78f), Color.white, UvMap.Stretch, BoxFaces.Sides);
        paint.Box(m, new Vector3(-1.5f, 0.45f, 0.3f), new Vector3(1.5f, 0.52f, 0.7f), C(150, 104, 64), UvMap.Stretch);
        // Only the back wall is solid, leaving the open side at -Z and the space under the roof
        // free.
        s.Solid("prop", m, new Vector3(-2f, 0, 0.6f), new Vector3(2f, 2.5f, 0.9f));
    }
}
