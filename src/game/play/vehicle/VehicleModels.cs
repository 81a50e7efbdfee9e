// The six vehicle models, shared by the showroom and the road. Each is built from low-poly
// pieces: a painted body (its texture is what textureSelection swaps), a cabin, glass, lights,
// trim and four wheels. Forward is -Z and the wheels stand on y = 0.
using System.Numerics;
using Velmo.Game.World.City;
using Velmo.Platform;
using Velmo.Platform.Rendering;

namespace Velmo.Game.Play.Vehicle;

/// <summary>
/// Builds a vehicle's visible model from a row of sizes. Build checks the index, takes that
/// vehicle's five meshes from MeshCache or has MakeMeshes create them under the lock, then makes
/// fresh scene objects that carry those shared meshes. BodyMaterial fetches the painted body
/// material, whose texture VehicleTextures paints once. The result hands back the root, the body
/// renderer and the four wheel transforms; PlayerVehicleFactory passes the wheels to the car
/// controller and hangs the paint switcher on the body.
/// </summary>
public static class VehicleModels
{
    /// <summary>
    /// Upper bound of the index check in Build. Names and Shapes need one entry for each index
    /// below it, and the texture cache a slot.
    /// </summary>
    public const int Count = 6;

    /// <summary>Display names in the showroom, by vehicle index.</summary>
    public static readonly string[] Names = { "Velmo", "Ranger", "Jeep 8", "Grand SUV", "Trail 4WD", "Open Jeep" };

    /// <summary>Sizes the vehicle package and the colliders need, by vehicle index.</summary>
    public sealed record Shape(
        float Length, float Width, float BodyBottom, float BodyTop, float CabinTop,
        float CabinFront, float CabinBack, float CabinInset, float WheelRadius, float WheelWidth,
        float Track, float FrontAxle, float RearAxle, bool Open = false);

    /// <summary>
    /// Lengths are along Z with the front negative, so a CabinFront of -0.55 lies ahead of the
    /// centre. PlayerVehicleFactory sizes the colliders, centre of mass and mass from these rows
    /// too: Length 4.2 gives 1200, Length 5.2 gives 1200 + 1.0 * 150 = 1350. A change here
    /// therefore alters handling as well as looks.
    /// </summary>
    public static readonly Shape[] Shapes =
    {
        new(4.2f, 1.80f, 0.30f, 0.92f, 1.48f, -0.55f, 1.45f, 0.16f, 0.33f, 0.22f, 0.78f, -1.35f, 1.32f),
        new(4.8f, 2.00f, 0.42f, 1.12f, 1.84f, -0.95f, 2.05f, 0.08f, 0.40f, 0.26f, 0.88f, -1.55f, 1.50f),
        new(4.2f, 1.90f, 0.48f, 1.14f, 1.92f, -0.40f, 1.75f, 0.04f, 0.42f, 0.30f, 0.86f, -1.30f, 1.30f),
        new(5.2f, 2.10f, 0.48f, 1.24f, 2.00f, -1.05f, 2.35f, 0.08f, 0.42f, 0.28f, 0.92f, -1.70f, 1.70f),
        new(4.6f, 2.10f, 0.78f, 1.50f, 2.22f, -0.70f, 1.90f, 0.06f, 0.56f, 0.36f, 0.96f, -1.45f, 1.45f),
        new(3.9f, 1.80f, 0.48f, 1.08f, 1.70f, -0.55f, 1.40f, 0.00f, 0.40f, 0.28f, 0.82f, -1.25f, 1.25f, Open: true),
    };

    /// <summary>
    /// One array of five meshes per vehicle index, filled on first use and kept. It doubles as the
    /// lock object, so two callers cannot build the same vehicle's meshes at once.
    /// </summary>
    private static readonly Dictionary<int, Mesh[]> MeshCache = new();

    /// <summary>Builds the model of vehicle <paramref name="index"/> (0 to 5) under <paramref name="parent"/>:
    /// body, cabin, glass and four wheels, facing forward (-Z), wheels on y = 0.</summary>
    public static VehicleModel Build(int index, Transform parent)
    {
        // Refuses -1 or 6 before anything is cached or added to the scene, so a bad index leaves
        // no half-built model behind.
        if (index < 0 || index >= Count) throw new ArgumentOutOfRangeException(nameof(index), index, "Vehicle index is 0 to 5.");
        var s = Shapes[index];
        Mesh[] meshes;
        lock (MeshCache)
        {
            // On a miss the chained assignment fills both the cache and the local variable; the
            // null left by TryGetValue never gets past this line.
            if (!MeshCache.TryGetValue(index, out meshes!)) MeshCache[index] = meshes = MakeMeshes(index, s);
        }

        var root = new GameObject($"model{index}", parent);
        // Only the body renderer is kept, because callers need it to change the paint. Glass, trim
        // and lights use world materials that do not depend on the vehicle.
        var body = Part(root.transform, "body", meshes[0], BodyMaterial(index));
        Part(root.transform, "glass", meshes[1], WorldMaterials.Glass);
        Part(root.transform, "trim", meshes[2], WorldMaterials.Painted);
        Part(root.transform, "lights", meshes[3], WorldMaterials.Glow);

        // The order is front left, front right, rear left, rear right. The position formulas and
        // the names below both rely on it, and callers receive the array in this order.
        var wheels = new Transform[4];
        string[] names = { "wheelFL", "wheelFR", "wheelRL", "wheelRR" };
        for (int w = 0; w < 4; w++)
        {
            // Even indices go left and odd ones right; the first two are on the front axle. Track
            // is the distance from the centre line to one wheel, not between wheels: with 0.78 the
            // wheels are 1.56 apart, and vehicle 0 has wheelFL at (-0.78, 0.33, -1.35).
            float x = (w % 2 == 0 ? -1 : 1) * s.Track;
            float z = w < 2 ? s.FrontAxle : s.RearAxle;
            var wheel = new GameObject(names[w], root.transform);
            // The hub is one radius above the ground, which puts the bottom of the tyre on y = 0.
            wheel.transform.localPosition = new Vector3(x, s.WheelRadius, z);
            // The mesh hangs on a child, so the wheel transform given to the caller is a bare
            // pivot at the hub.
            var mesh = new GameObject("tyre", wheel.transform);
            var r = mesh.AddComponent<MeshRenderer>();
            r.mesh = meshes[4];
            r.sharedMaterial = WorldMaterials.Painted;
            wheels[w] = wheel.transform;
        }
        return new VehicleModel(root, body, wheels);
    }

    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return r;
    }

    /// <summary>Vehicles 0 to 3 wear the showroom paints; 4 and 5 have paints of their own.</summary>
    private static Material BodyMaterial(int index) => WorldMaterials.Get($"vehicle-body-{index}", () =>
        new Material(Color.white) { mainTexture = index < 4 ? VehicleTextures.Bodies()[index] : VehicleTextures.OwnPaint(index) });

    private static Color C(byte r, byte g, byte b) => Color.FromBytes(r, g, b);

    /// <summary>
    /// Works in model space: x = 0 is the centre line, -hl the front end and +hl the back. Pieces
    /// are sorted into kits by the material they will wear, not by where they sit, so anything
    /// added to lights takes the glow material.
    /// </summary>
    private static Mesh[] MakeMeshes(int index, Shape s)
    {
        var body = new MeshKit();
        var glass = new MeshKit();
        var trim = new MeshKit();
        var lights = new MeshKit();
        var id = Matrix4x4.Identity;
        float hl = s.Length / 2, hw = s.Width / 2;
        var white = Color.white;
        var dark = C(38, 40, 44);
        var chrome = C(196, 200, 206);
        var tyre = C(26, 26, 28);

        // Lower body, with a shallower bonnet step for the car-like shapes.
        body.Box(id, new Vector3(-hw, s.BodyBottom, -hl), new Vector3(hw, s.BodyTop, hl), white, UvMap.Paint, BoxFaces.All);
        // Wheel arches: dark boxes that read as openings around the tyres.
        foreach (float z in new[] { s.FrontAxle, s.RearAxle })
            foreach (int side in new[] { -1, 1 })
                trim.Box(id, new Vector3(side * (hw + 0.01f) - (side < 0 ? 0 : 0.02f), s.BodyBottom - 0.02f, z - s.WheelRadius * 1.15f),
                    new Vector3(side * (hw + 0.01f) + (side < 0 ? 0.02f : 0), s.BodyBottom + s.WheelRadius * 0.95f, z + s.WheelRadius * 1.15f),
                    dark, UvMap.Stretch);

        // Cabin (a roll cage and windscreen frame on the open jeep).
        var foot = new Vector4(-hw + s.CabinInset, s.CabinFront, hw - s.CabinInset, s.CabinBack);
        // The cabin's foot and roof are rectangles packed as (left, front, right, back). The
        // slopes pull the roof's front and back edges inward and roofIn its sides. For vehicle 0
        // the foot runs from z -0.55 to 1.45, the roof from 0.00 to 1.15, and the half width
        // shrinks from 0.74 to 0.62.
        float slopeFront = index switch { 0 => 0.55f, 1 => 0.35f, 3 => 0.4f, _ => 0.12f };
        float slopeBack = index switch { 0 => 0.3f, 2 or 4 => 0.02f, _ => 0.12f };
        float roofIn = index == 2 || index == 4 ? 0.04f : 0.12f;
        var top = new Vector4(foot.X + roofIn, foot.Y + slopeFront, foot.Z - roofIn, foot.W - slopeBack);
        if (!s.Open)
        {
            // The whole cabin samples one spot of the paint. At 0.06 of 128 rows that is about row
            // 8, above row 26 where shading begins, so no stripe or lettering shows on the roof.
            body.Frustum(id, foot, s.BodyTop, top, s.CabinTop, white, UvMap.Spot(0.5f, 0.06f));
            // Corners go back left, back right, front right, front left, with b at the foot and t
            // at the roof. Each pane below lists its corners as bottom left, bottom right, top
            // right, top left as seen from outside; keep that order for new panes.
            var b0 = new Vector3(foot.X, s.BodyTop, foot.W); var b1 = new Vector3(foot.Z, s.BodyTop, foot.W);
            var b2 = new Vector3(foot.Z, s.BodyTop, foot.Y); var b3 = new Vector3(foot.X, s.BodyTop, foot.Y);
            var t0 = new Vector3(top.X, s.CabinTop, top.W); var t1 = new Vector3(top.Z, s.CabinTop, top.W);
            var t2 = new Vector3(top.Z, s.CabinTop, top.Y); var t3 = new Vector3(top.X, s.CabinTop, top.Y);
            var g = new Color(1, 1, 1, 1);
            glass.Pane(b2, b3, t3, t2, 0.1f, 0.012f, g); // windscreen
            glass.Pane(b0, b1, t1, t0, 0.12f, 0.012f, g); // rear window
            // Side windows split by a pillar.
            var midB1 = Vector3.Lerp(b1, b2, 0.5f); var midT1 = Vector3.Lerp(t1, t2, 0.5f);
            // Foot and roof edges are halved separately, so the split follows the cabin's slope:
            // on vehicle 0 it is at z 0.45 below and 0.575 above.
            glass.Pane(b1, midB1, midT1, t1, 0.14f, 0.012f, g);
            glass.Pane(midB1, b2, t2, midT1, 0.14f, 0.012f, g);
            var midB3 = Vector3.Lerp(b3, b0, 0.5f); var midT3 = Vector3.Lerp(t3, t0, 0.5f);
            glass.Pane(b3, midB3, midT3, t3, 0.14f, 0.012f, g);
            glass.Pane(midB3, b0, t0, midT3, 0.14f, 0.012f, g);
        }
        else
        {
            // Windscreen frame and roll bar, seats inside the open tub.
            float fz = s.CabinFront;
            trim.Box(id, new Vector3(-hw + 0.05f, s.BodyTop, fz - 0.04f), new Vector3(-hw + 0.13f, s.CabinTop, fz + 0.04f), dark, UvMap.Stretch);
            trim.Box(id, new Vector3(hw - 0.13f, s.BodyTop, fz - 0.04f), new Vector3(hw - 0.05f, s.CabinTop, fz + 0.04f), dark, UvMap.Stretch);
            trim.Box(id, new Vector3(-hw + 0.05f, s.CabinTop - 0.08f, fz - 0.04f), new Vector3(hw - 0.05f, s.CabinTop, fz + 0.04f), dark, UvMap.Stretch);
            // The glass fills the opening between the posts and under the top bar. For vehicle 5
            // that is x from -0.77 to 0.77 and y from 1.12 to 1.62, so moving a post or the bar
            // means changing these corners too.
            glass.Pane(new Vector3(hw - 0.13f, s.BodyTop + 0.04f, fz), new Vector3(-hw + 0.13f, s.BodyTop + 0.04f, fz),
                new Vector3(-hw + 0.13f, s.CabinTop - 0.08f, fz), new Vector3(hw - 0.13f, s.CabinTop - 0.08f, fz), 0.02f, 0, white);
            // The roll bar stands 0.3 ahead of the cabin's back. The crossbar ends at hw - 0.05,
            // level with the outer faces of the two posts.
            float bz = s.CabinBack - 0.3f;
            foreach (int side in new[] { -1, 1 })
                trim.Box(id, new Vector3(side * (hw - 0.1f) - 0.05f, s.BodyTop, bz - 0.05f), new Vector3(side * (hw - 0.1f) + 0.05f, s.CabinTop, bz + 0.05f), dark, UvMap.Stretch);
            trim.Box(id, new Vector3(-hw + 0.05f, s.CabinTop - 0.1f, bz - 0.05f), new Vector3(hw - 0.05f, s.CabinTop, bz + 0.05f), dark, UvMap.Stretch);
            // Seats sit in a well cut into the body top.
            trim.Box(id, new Vector3(-hw + 0.12f, s.BodyTop - 0.02f, fz + 0.2f), new Vector3(hw - 0.12f, s.BodyTop + 0.01f, s.CabinBack), C(60, 48, 40), UvMap.Stretch);
            // Each seat is a cushion and a backrest centred 0.42 off the middle. They overlap by
            // 0.05 in z, which leaves no gap between them.
            foreach (int side in new[] { -1, 1 })
            {
                trim.Box(id, new Vector3(side * 0.42f - 0.22f, s.BodyTop, fz + 0.55f), new Vector3(side * 0.42f + 0.22f, s.BodyTop + 0.12f, fz + 1.0f), C(90, 70, 56), UvMap.Stretch);
                trim.Box(id, new Vector3(side * 0.42f - 0.22f, s.BodyTop, fz + 0.95f), new Vector3(side * 0.42f + 0.22f, s.BodyTop + 0.6f, fz + 1.08f), C(90, 70, 56), UvMap.Stretch);
            }
            trim.CylinderX(id, new Vector3(0, s.BodyTop - 0.05f, fz + 0.35f), 0.16f, 0.05f, dark, dark, 10);
        }

        // Bumpers, grille and mirrors.
        trim.Box(id, new Vector3(-hw - 0.02f, s.BodyBottom - 0.04f, -hl - 0.08f), new Vector3(hw + 0.02f, s.BodyBottom + 0.2f, -hl + 0.1f), index == 3 ? chrome : dark, UvMap.Stretch);
        // Both bumpers reach 0.08 past the body and also sink into it, so no seam shows. The body
        // collider ends at Length / 2, so the overhang is only drawn.
        trim.Box(id, new Vector3(-hw - 0.02f, s.BodyBottom - 0.04f, hl - 0.1f), new Vector3(hw + 0.02f, s.BodyBottom + 0.2f, hl + 0.08f), dark, UvMap.Stretch);
        // This is a half width: 0.7 makes a grille 1.4 wide.
        float grilleW = index == 3 ? 0.7f : index == 0 ? 0.45f : 0.55f;
        trim.Box(id, new Vector3(-grilleW, s.BodyBottom + 0.24f, -hl - 0.02f), new Vector3(grilleW, s.BodyTop - 0.08f, -hl + 0.01f), index == 3 ? chrome : C(24, 24, 26), UvMap.Stretch);
        // The conditional offsets keep the first corner's x below the second's on either side.
        // With hw = 0.90 the right mirror spans 0.90 to 1.06 and the left -1.06 to -0.90. Side
        // pieces further down use the same pattern.
        if (!s.Open)
            foreach (int side in new[] { -1, 1 })
                trim.Box(id, new Vector3(side * hw - (side > 0 ? 0 : 0.16f), s.BodyTop + 0.02f, s.CabinFront + 0.1f),
                    new Vector3(side * hw + (side > 0 ? 0.16f : 0), s.BodyTop + 0.16f, s.CabinFront + 0.22f), dark, UvMap.Stretch);

        // Lights: headlights front, tail lights back.
        var head = C(255, 246, 210);
        var tail = C(220, 30, 30);
        foreach (int side in new[] { -1, 1 })
        {
            float x = side * (hw - 0.28f);
            // Round lamps need a cylinder along Z, but CylinderX lies along X. The quarter turn
            // about Y maps (x, y, z) to (z, y, -x), so the centre is given in turned coordinates:
            // for vehicle 2, (2.11, 0.94, -0.67) lands at (-0.67, 0.94, -2.11), on the front.
            if (index == 2 || index == 5)
                lights.CylinderX(Matrix4x4.CreateRotationY(MathF.PI / 2), new Vector3(hl + 0.01f, s.BodyTop - 0.2f, -x), 0.12f, 0.04f, head, head, 10);
            else
                lights.Box(id, new Vector3(x - 0.2f, s.BodyTop - 0.22f, -hl - 0.03f), new Vector3(x + 0.2f, s.BodyTop - 0.08f, -hl), head, UvMap.Stretch, BoxFaces.NegZ);
            lights.Box(id, new Vector3(x - 0.16f, s.BodyTop - 0.24f, hl), new Vector3(x + 0.16f, s.BodyTop - 0.1f, hl + 0.03f), tail, UvMap.Stretch, BoxFaces.PosZ);
        }

        // Character pieces.
        switch (index)
        {
            case 0: // roof sign of the Velmo cabs
                lights.Box(id, new Vector3(-0.32f, s.CabinTop, 0.35f), new Vector3(0.32f, s.CabinTop + 0.2f, 0.55f), C(255, 214, 40), UvMap.Stretch, BoxFaces.NoBottom);
                break;
            case 1: // roof rails
                // The rails follow the roof computed above, stopping 0.1 short of each end. Their
                // outer faces are at 0.78 and the roof's edge is at 0.80, so a larger roofIn for
                // this vehicle would soon leave them overhanging.
                foreach (int side in new[] { -1, 1 })
                    trim.Box(id, new Vector3(side * (hw - 0.25f) - 0.03f, s.CabinTop, top.Y + 0.1f), new Vector3(side * (hw - 0.25f) + 0.03f, s.CabinTop + 0.06f, top.W - 0.1f), chrome, UvMap.Stretch);
                break;
            case 2: // spare wheel on the tailgate, fender flares
                // The same quarter turn as for the round lamps; here the negative x ends up as
                // positive z, 0.18 behind the body.
                trim.CylinderX(Matrix4x4.CreateRotationY(MathF.PI / 2), new Vector3(-hl - 0.18f, s.BodyTop + 0.05f, 0), s.WheelRadius * 0.9f, 0.25f, tyre, C(90, 92, 96), 12);
                foreach (float z in new[] { s.FrontAxle, s.RearAxle })
                    foreach (int side in new[] { -1, 1 })
                        trim.Box(id, new Vector3(side * hw - (side > 0 ? 0 : 0.08f), s.BodyBottom + s.WheelRadius * 0.9f, z - s.WheelRadius * 1.2f),
                            new Vector3(side * hw + (side > 0 ? 0.08f : 0), s.BodyBottom + s.WheelRadius * 1.05f, z + s.WheelRadius * 1.2f), dark, UvMap.Stretch);
                break;
            case 3: // chrome side strip
                foreach (int side in new[] { -1, 1 })
                    trim.Box(id, new Vector3(side * hw - (side > 0 ? 0 : 0.02f), s.BodyBottom + 0.28f, -hl + 0.7f), new Vector3(side * hw + (side > 0 ? 0.02f : 0), s.BodyBottom + 0.33f, hl - 0.7f), chrome, UvMap.Stretch);
                break;
            case 4: // bull bar, light bar, snorkel
                trim.Box(id, new Vector3(-hw + 0.1f, s.BodyBottom - 0.1f, -hl - 0.3f), new Vector3(hw - 0.1f, s.BodyBottom + 0.02f, -hl - 0.2f), dark, UvMap.Stretch);
                foreach (int side in new[] { -1, 0, 1 })
                    trim.Box(id, new Vector3(side * 0.6f - 0.04f, s.BodyBottom - 0.1f, -hl - 0.3f), new Vector3(side * 0.6f + 0.04f, s.BodyTop - 0.1f, -hl - 0.2f), dark, UvMap.Stretch);
                trim.Box(id, new Vector3(-hw + 0.2f, s.CabinTop, top.Y + 0.05f), new Vector3(hw - 0.2f, s.CabinTop + 0.1f, top.Y + 0.2f), dark, UvMap.Stretch);
                // Six lamps, each 0.16 wide and 0.26 apart, run from x -0.75 to 0.71 on a bar
                // reaching 0.85 either side. They sit 0.02 ahead of the bar so that they are not
                // buried in it.
                for (int k = 0; k < 6; k++)
                    lights.Box(id, new Vector3(-hw + 0.3f + k * 0.26f, s.CabinTop + 0.02f, top.Y + 0.03f), new Vector3(-hw + 0.46f + k * 0.26f, s.CabinTop + 0.09f, top.Y + 0.05f), head, UvMap.Stretch, BoxFaces.NegZ);
                trim.Box(id, new Vector3(hw - 0.02f, s.BodyTop - 0.3f, s.CabinFront + 0.05f), new Vector3(hw + 0.1f, s.CabinTop + 0.05f, s.CabinFront + 0.17f), dark, UvMap.Stretch);
                break;
        }

        // One wheel mesh for all four: tyre, rim and a spoked hub on both faces.
        var wheel = new MeshKit();
        // Centred on the origin, so the mesh sits exactly on the wheel's pivot.
        wheel.CylinderX(id, Vector3.Zero, s.WheelRadius, s.WheelWidth, tyre, C(200, 202, 208), 14, hub: C(110, 112, 118));

        // Build picks these by position, 0 to 4, so a new mesh belongs at the end.
        return new[]
        {
            body.BuildOne($"vehicle{index}-body"), glass.BuildOne($"vehicle{index}-glass"),
            trim.BuildOne($"vehicle{index}-trim"), lights.BuildOne($"vehicle{index}-lights"),
            wheel.BuildOne($"vehicle{index}-wheel"),
        };
    }
}

/// <summary>
/// Paints the body textures on demand and keeps them. Bodies and OwnPaint split the indices between
/// them, and both fill the one cache under its lock by way of Paint, so a vehicle's texture is
/// drawn once however many models or paint switchers ask for it.
/// </summary>
public static class VehicleTextures
{
    private static readonly Texture2D[] Cache = new Texture2D[6];

    /// <summary>The body textures of vehicles 0 to 3 (the taxi paint of the showroom and the road), made once.</summary>
    public static Texture2D[] Bodies()
    {
        lock (Cache)
        {
            for (int i = 0; i < 4; i++) Cache[i] ??= Paint(i);
            // A new array each time, so a caller that replaces an entry does not disturb the
            // cache; the textures in it are the shared ones.
            return new[] { Cache[0], Cache[1], Cache[2], Cache[3] };
        }
    }

    /// <summary>The paints of vehicles 4 and 5, which textureSelection leaves alone.</summary>
    public static Texture2D OwnPaint(int index)
    {
        // Indices 0 to 3 are refused here because they belong to Bodies.
        if (index < 4 || index > 5) throw new ArgumentOutOfRangeException(nameof(index));
        lock (Cache) return Cache[index] ??= Paint(index);
    }

    private static Color C(byte r, byte g, byte b) => Color.FromBytes(r, g, b);

    // Layout of a paint: the first rows are plain paint (roofs and cabins sample them); the rest
    // maps the body's sides from the top edge down.
    private static Texture2D Paint(int index)
    {
        const int w = 128, h = 128;
        // The last arm serves index 5, since both callers keep the index within 0 to 5.
        var (paint, accent) = index switch
        {
            0 => (C(246, 246, 242), C(24, 24, 28)),
            1 => (C(34, 78, 60), C(200, 204, 210)),
            2 => (C(196, 176, 120), C(60, 64, 40)),
            3 => (C(150, 20, 32), C(220, 222, 228)),
            4 => (C(240, 120, 24), C(30, 30, 34)),
            _ => (C(92, 104, 60), C(220, 210, 170)),
        };
        // Later steps draw over earlier ones. The shade, from 1.04 at row 26 to about 0.88 at the
        // bottom row, comes before seams, stripes and lettering, so those keep their own colours,
        // and stripes cover the seams they cross.
        var c = new PixelCanvas(w, h, paint);
        // A soft shade toward the sills.
        for (int y = 26; y < h; y++)
            for (int x = 0; x < w; x++) c.Scale(x, y, 1.04f - 0.16f * (y - 26) / (h - 26f));
        // Door seams.
        c.Rect(44, 30, 1, 90, paint.Scale(0.75f));
        c.Rect(84, 30, 1, 90, paint.Scale(0.75f));
        switch (index)
        {
            case 0:
                // Two rows of squares 4 wide and 5 high, the second shifted by 4 to give the
                // chequer. The step of 8 divides 128, so the last square ends exactly at the edge.
                for (int x = 0; x < w; x += 8)
                    for (int row = 0; row < 2; row++)
                        c.Rect(x + (row % 2) * 4, 66 + row * 5, 4, 5, accent);
                // Below the chequered band, clear of the lamps at the corners.
                c.TextCentred("VELMO", 64, 92, 16, C(40, 40, 48));
                break;
            case 1: c.Rect(0, 58, w, 2, accent); break;
            case 2: c.Rect(0, 54, w, 8, accent); c.Rect(0, 64, w, 2, accent); break;
            case 3: c.Rect(0, 60, w, 3, accent); break;
            case 4:
                c.Rect(0, 40, w, 10, accent); c.Rect(0, 54, w, 3, accent);
                c.TextCentred("4X4", 64, 82, 24, accent);
                break;
            default:
                c.Rect(56, 52, 16, 16, accent);
                c.TextCentred("*", 64, 60, 16, paint);
                break;
        }
        // Comes last so that the grain also covers the stripes and lettering.
        c.Noise(300 + index, 0.015f);
        return c.ToTexture($"vehicle-paint-{index}");
    }
}

/// <summary>The parts of a built model that the game needs: the root, the painted body renderer and the wheels.</summary>
public sealed record VehicleModel(GameObject Root, MeshRenderer Body, Transform[] Wheels);
