// Models of the living course: traffic cars, passers-by with limbs that swing, a dog, a
// delivery robot, the gate arrow, the map marker, a toy boat and a news helicopter. Meshes are
// made once per variant and shared; every model faces forward (-Z) and stands on y = 0.
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Rendering;

namespace Velmo.Game.World.Traffic;

public enum TrafficKind { Sedan, Hatchback, Van, Taxi, Pickup }

/// <summary>A built walker: its root and the pivots that the walk cycle swings.</summary>
public sealed record WalkerModel(GameObject Root, Transform Body, Transform LeftArm, Transform RightArm, Transform LeftLeg, Transform RightLeg);

public static class LifeModels
{
    public static readonly Color[] CarPaints =
    {
        Color.FromBytes(200, 40, 45), Color.FromBytes(35, 90, 170), Color.FromBytes(235, 235, 230), Color.FromBytes(40, 42, 48),
        Color.FromBytes(60, 150, 80), Color.FromBytes(240, 150, 30), Color.FromBytes(120, 125, 135), Color.FromBytes(130, 60, 150),
    };

    private static readonly Color Glass = Color.FromBytes(40, 60, 80);
    private static readonly Color Tyre = Color.FromBytes(25, 25, 28);
    private static readonly Color Rim = Color.FromBytes(170, 170, 175);
    private static readonly Color HeadLight = Color.FromBytes(255, 248, 210);
    private static readonly Color TailLight = Color.FromBytes(200, 20, 20);

    private static readonly Color[] Skins = { Color.FromBytes(241, 194, 160), Color.FromBytes(198, 134, 96), Color.FromBytes(141, 85, 54), Color.FromBytes(224, 172, 105) };
    private static readonly Color[] Shirts = { Color.FromBytes(220, 60, 60), Color.FromBytes(50, 120, 200), Color.FromBytes(250, 200, 60), Color.FromBytes(80, 170, 110), Color.FromBytes(240, 240, 240), Color.FromBytes(150, 80, 170) };
    private static readonly Color[] Trousers = { Color.FromBytes(40, 50, 80), Color.FromBytes(60, 60, 60), Color.FromBytes(120, 95, 70), Color.FromBytes(30, 30, 35) };

    private static readonly Dictionary<string, Mesh> Meshes = new();
    private static readonly Mesh WheelMesh = MeshBuilder.Cylinder(0.36f, 0.26f, 12);
    // The rim is the face it shows a centimetre proud of the tyre's outer face.
    private static readonly Mesh RimMesh = MeshBuilder.Disc(0.2f, 8, up: false);
    private static readonly Material VertexColoured = new(Color.white) { name = "life vertex colour" };
    private static readonly Material Glow = new(Color.white, ShaderKind.Unlit) { name = "life glow" };
    // Lit, so that its faces shade apart and show its shape, and glowing, so that it reads in any light.
    private static readonly Material ArrowPaint = new(Color.white) { name = "gate arrow", emission = Color.FromBytes(90, 60, 0) };

    /// <summary>Drops the meshes of the last scene: a scene load releases what the renderer made of them.</summary>
    public static void BeginScene()
    {
        lock (Meshes) Meshes.Clear();
    }

    /// <param name="made">What to do once with a mesh just made (its stand-ins, its paint).</param>
    private static Mesh Cached(string key, Func<PartMesh> make, Action<Mesh>? made = null)
    {
        lock (Meshes)
        {
            if (!Meshes.TryGetValue(key, out var m))
            {
                Meshes[key] = m = make().Build(key);
                made?.Invoke(m);
            }
            return m;
        }
    }

    /// <summary>Beyond these, metres from the screen's camera, a walker drops the parts that are under a pixel there.</summary>
    public const float WalkerFarFrom = 30f, WalkerFartherFrom = 90f;

    /// <summary>
    /// Beyond this from the screen's camera a walker's limbs stand still and unseen: their stand-ins are nothing from
    /// <see cref="WalkerFartherFrom"/> on, with room for a limb's reach from the feet and a frame of the camera's travel.
    /// </summary>
    public const float WalkerStillFrom = WalkerFartherFrom + 10f;

    private static MeshRenderer Show(GameObject go, Mesh mesh, Material? material = null)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material ?? VertexColoured;
        return r;
    }

    /// <summary>Length, width and height of a traffic car of this kind, for its collider.</summary>
    public static Vector3 CarSize(TrafficKind kind) => kind switch
    {
        TrafficKind.Van => new Vector3(2.0f, 2.2f, 4.8f),
        TrafficKind.Pickup => new Vector3(2.0f, 1.7f, 5.0f),
        TrafficKind.Hatchback => new Vector3(1.75f, 1.5f, 3.8f),
        _ => new Vector3(1.85f, 1.45f, 4.4f),
    };

    /// <summary>A traffic car's look as one mesh on <paramref name="root"/>.</summary>
    public static void TrafficCar(GameObject root, TrafficKind kind, int paint)
    {
        var body = kind == TrafficKind.Taxi ? Color.FromBytes(250, 205, 30) : CarPaints[((paint % CarPaints.Length) + CarPaints.Length) % CarPaints.Length];
        Show(root, Painted($"car {kind} {body}", () => CarParts(kind, body, Detail.Full), CarShape(kind), body));
    }

    /// <summary>A car of this kind with its paint left to each instance, and the shape's stand-ins.</summary>
    private static Mesh CarShape(TrafficKind kind) => Cached($"car shape {kind}", () => CarParts(kind, MeshPaints.Slot(0), Detail.Full), shape =>
    {
        var paint = MeshPaints.Slot(0);
        var size = CarSize(kind);
        var far = Cached($"car far shape {kind}", () => CarParts(kind, paint, Detail.Far));
        StandIns.Set(shape, far, CarFarFrom,
            Cached($"car map shape {kind}", () => new PartMesh().Top(new Vector3(0, size.Y, 0), new Vector2(size.X, size.Z), paint)));
        StandIns.SetFar(far, Cached($"car farther shape {kind}", () => CarParts(kind, paint, Detail.Farther)), CarFartherFrom);
    });

    /// <summary>
    /// A mesh in the colours of <paramref name="palette"/>, which the renderer knows as <paramref name="shape"/> painted in
    /// them: every paint of one shape draws as one.
    /// </summary>
    private static Mesh Painted(string key, Func<PartMesh> make, Mesh shape, params Color[] palette) =>
        Cached(key, make, painted => MeshPaints.Set(painted, shape, palette));

    /// <summary>
    /// Beyond these, metres from the screen's camera, a traffic car's wheels are boxes (a dozen pixels across, they
    /// look the same), then it is its body and windows on the road, its wheels and lamps a pixel or two.
    /// </summary>
    public const float CarFarFrom = 40f, CarFartherFrom = 110f;

    private enum Detail { Full, Far, Farther }

    private static PartMesh CarParts(TrafficKind kind, Color body, Detail detail)
    {
        var s = CarSize(kind);
        float w = s.X, h = s.Y, l = s.Z;
        var m = new PartMesh();
        // Forty metres off and more, the car's underside is a sliver seen edge-on from any camera above the road.
        if (detail != Detail.Full) m.WithoutBottoms();
        float wheelR = 0.36f, floor = 0.28f;
        // Lower body.
        float lowerTop = kind == TrafficKind.Van ? h * 0.5f : 0.85f;
        // Without wheels the body comes down to the road rather than float above it.
        if (detail == Detail.Farther) floor = 0.05f;
        m.Box(new Vector3(0, (floor + lowerTop) / 2 + 0.05f, 0), new Vector3(w, lowerTop - floor, l), body);
        switch (kind)
        {
            case TrafficKind.Van:
                m.Box(new Vector3(0, (lowerTop + h) / 2, 0.35f), new Vector3(w * 0.98f, h - lowerTop, l * 0.82f), body);
                m.Box(new Vector3(0, lowerTop + (h - lowerTop) * 0.55f, -l * 0.06f - l * 0.35f), new Vector3(w * 0.9f, (h - lowerTop) * 0.55f, 0.05f), Glass);
                m.Box(new Vector3(0, lowerTop + (h - lowerTop) * 0.55f, 0.35f), new Vector3(w * 1.0f, (h - lowerTop) * 0.45f, l * 0.5f), Glass);
                break;
            case TrafficKind.Pickup:
                m.Box(new Vector3(0, (lowerTop + h) / 2, -l * 0.12f), new Vector3(w * 0.9f, h - lowerTop, l * 0.36f), body);
                m.Box(new Vector3(0, lowerTop + (h - lowerTop) * 0.5f, -l * 0.12f), new Vector3(w * 0.92f, (h - lowerTop) * 0.5f, l * 0.3f), Glass);
                m.Box(new Vector3(0, lowerTop + 0.18f, l * 0.3f), new Vector3(w, 0.36f, 0.08f), body);
                m.Box(new Vector3(w * 0.48f, lowerTop + 0.18f, l * 0.18f), new Vector3(0.06f, 0.36f, l * 0.3f), body);
                m.Box(new Vector3(-w * 0.48f, lowerTop + 0.18f, l * 0.18f), new Vector3(0.06f, 0.36f, l * 0.3f), body);
                break;
            default:
                float cabinLen = kind == TrafficKind.Hatchback ? l * 0.6f : l * 0.5f;
                float cabinZ = kind == TrafficKind.Hatchback ? l * 0.12f : l * 0.02f;
                m.Box(new Vector3(0, (lowerTop + h) / 2, cabinZ), new Vector3(w * 0.86f, h - lowerTop, cabinLen), body);
                m.Box(new Vector3(0, lowerTop + (h - lowerTop) * 0.5f, cabinZ), new Vector3(w * 0.88f, (h - lowerTop) * 0.6f, cabinLen * 0.92f), Glass);
                if (kind == TrafficKind.Taxi)
                    m.Box(new Vector3(0, h + 0.1f, cabinZ), new Vector3(0.6f, 0.2f, 0.25f), Color.FromBytes(250, 250, 240));
                break;
        }
        if (detail == Detail.Farther) return m;
        // Lights front (-Z) and back.
        m.Box(new Vector3(w * 0.32f, 0.65f, -l / 2 - 0.01f), new Vector3(0.35f, 0.14f, 0.04f), HeadLight);
        m.Box(new Vector3(-w * 0.32f, 0.65f, -l / 2 - 0.01f), new Vector3(0.35f, 0.14f, 0.04f), HeadLight);
        m.Box(new Vector3(w * 0.36f, 0.7f, l / 2 + 0.01f), new Vector3(0.28f, 0.14f, 0.04f), TailLight);
        m.Box(new Vector3(-w * 0.36f, 0.7f, l / 2 + 0.01f), new Vector3(0.28f, 0.14f, 0.04f), TailLight);
        // Wheels.
        foreach (var x in new[] { -w / 2 + 0.1f, w / 2 - 0.1f })
            foreach (var z in new[] { -l * 0.32f, l * 0.32f })
            {
                // Cylinders stand along y: lay them along x, across the car, the bottom (and the rim's face) outward.
                float outward = MathF.Sign(x);
                var axle = Matrix4x4.CreateRotationZ(outward * MathF.PI / 2);
                if (detail == Detail.Far)
                {
                    m.Box(new Vector3(x, wheelR, z), new Vector3(0.26f, 2 * wheelR * 0.9f, 2 * wheelR * 0.9f), Tyre);
                    continue;
                }
                m.Add(WheelMesh, axle * Matrix4x4.CreateTranslation(x, wheelR, z), Tyre);
                m.Add(RimMesh, axle * Matrix4x4.CreateTranslation(x + outward * 0.14f, wheelR, z), Rim);
            }
        return m;
    }

    /// <summary>
    /// A passer-by: body and head in one mesh, each limb on its own pivot (hip or shoulder) so it can swing. A
    /// <paramref name="rider"/>'s limbs keep the pose of <see cref="Scooter"/> and are drawn as part of the body.
    /// </summary>
    public static WalkerModel Pedestrian(GameObject root, int look, bool rider = false)
    {
        int k = Math.Abs(look);
        var skin = Skins[k % Skins.Length];
        var shirt = Shirts[(k / 2) % Shirts.Length];
        var trousers = Trousers[(k / 3) % Trousers.Length];
        var hair = (k % 3) switch { 0 => Color.FromBytes(40, 30, 25), 1 => Color.FromBytes(150, 100, 50), _ => Color.FromBytes(20, 20, 20) };

        var body = new GameObject("body", root.transform);
        // Painted in [shirt, trousers, skin, hair], the slots of WalkerShape and RiderShape.
        if (rider) Show(body, Painted($"rider body {skin} {shirt} {hair} {trousers}", () => RiderBody(shirt, trousers, skin, hair, WalkerDetail.Full), RiderShape(), shirt, trousers, skin, hair));
        else Show(body, Painted($"walker body {skin} {shirt} {hair}", () => WalkerBody(shirt, trousers, skin, hair, WalkerDetail.Full), WalkerShape(), shirt, trousers, skin, hair));
        var leg = Painted($"walker leg {trousers}", () => WalkerLeg(trousers, far: false), LegShape(), trousers);
        var arm = Painted($"walker arm {shirt} {skin}", () => WalkerArm(shirt, skin), ArmShape(), shirt, skin);

        Transform Limb(string name, Vector3 pivot, Mesh mesh)
        {
            var go = new GameObject(name, body.transform);
            go.transform.localPosition = pivot;
            if (!rider) Show(go, mesh);
            return go.transform;
        }
        var leftLeg = Limb("leftLeg", LeftHip, leg);
        var rightLeg = Limb("rightLeg", RightHip, leg);
        var leftArm = Limb("leftArm", LeftShoulder, arm);
        var rightArm = Limb("rightArm", RightShoulder, arm);
        return new WalkerModel(root, body.transform, leftArm, rightArm, leftLeg, rightLeg);
    }

    private enum WalkerDetail { Full, Far, Farther }

    private static readonly Vector3 LeftHip = new(-0.11f, 0.88f, 0), RightHip = new(0.11f, 0.88f, 0),
        LeftShoulder = new(-0.29f, 1.47f, 0), RightShoulder = new(0.29f, 1.47f, 0);
    /// <summary>A rider's pose on the scooter, radians about the pivots' x axis: hands on the bar, the left foot back.</summary>
    private const float RiderArms = 0.9f, RiderLeftLeg = -0.35f;

    /// <summary>A rider's body with its limbs in their pose, so that it is one draw where a walker is five.</summary>
    private static PartMesh RiderBody(Color shirt, Color trousers, Color skin, Color hair, WalkerDetail detail)
    {
        var m = WalkerBody(shirt, trousers, skin, hair, detail);
        // As a walker's, from ninety metres on the limbs are under a pixel of their own.
        if (detail == WalkerDetail.Farther) return m;
        static Matrix4x4 Pose(float pitch, Vector3 pivot) =>
            Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch)) * Matrix4x4.CreateTranslation(pivot);
        var leg = WalkerLeg(trousers, far: detail == WalkerDetail.Far).Build("rider leg");
        var arm = WalkerArm(shirt, skin).Build("rider arm");
        return m.Add(leg, Pose(RiderLeftLeg, LeftHip)).Add(leg, Pose(0f, RightHip))
            .Add(arm, Pose(RiderArms, LeftShoulder)).Add(arm, Pose(RiderArms, RightShoulder));
    }

    /// <summary>A rider's body painted by each instance, with the stand-ins of a walker's at the same distances.</summary>
    private static Mesh RiderShape() => PaintedBody("rider", RiderBody);

    /// <summary>A body with its clothes, skin and hair left to each instance (slots 0 to 3), and a walker's stand-ins.</summary>
    private static Mesh PaintedBody(string name, Func<Color, Color, Color, Color, WalkerDetail, PartMesh> body)
    {
        Color shirt = MeshPaints.Slot(0), trousers = MeshPaints.Slot(1), skin = MeshPaints.Slot(2), hair = MeshPaints.Slot(3);
        return Cached($"{name} body shape", () => body(shirt, trousers, skin, hair, WalkerDetail.Full), shape =>
        {
            var far = Cached($"{name} far body shape", () => body(shirt, trousers, skin, hair, WalkerDetail.Far));
            StandIns.SetFar(far, WalkerFartherShape(), WalkerFartherFrom);
            StandIns.Set(shape, far, WalkerFarFrom, WalkerMapShape());
        });
    }

    private static Mesh WalkerFartherShape() => Cached("walker farther body shape",
        () => WalkerBody(MeshPaints.Slot(0), MeshPaints.Slot(1), MeshPaints.Slot(2), MeshPaints.Slot(3), WalkerDetail.Farther));

    // The map, a third of a metre a pixel, shows shoulders and hair; the limbs hang under them.
    private static Mesh WalkerMapShape() => Cached("walker map shape", () => new PartMesh()
        .Top(new Vector3(0, 1.5f, 0), new Vector2(0.44f, 0.24f), MeshPaints.Slot(0))
        .Top(new Vector3(0, 1.895f, 0.02f), new Vector2(0.26f, 0.26f), MeshPaints.Slot(3)));

    private static PartMesh WalkerBody(Color shirt, Color trousers, Color skin, Color hair, WalkerDetail detail)
    {
        var m = new PartMesh().Box(new Vector3(0, 1.2f, 0), new Vector3(0.44f, 0.6f, 0.24f), shirt);
        // Farther still, a stride is a pixel: the legs stand still in the body, the belt one with them, and the
        // limbs' own draws go. From thirty metres on, an underside is seen edge-on from any camera above the road.
        if (detail == WalkerDetail.Farther) m.Box(new Vector3(0, 0.46f, 0), new Vector3(0.39f, 0.92f, 0.19f), trousers);
        else m.Box(new Vector3(0, 0.86f, 0), new Vector3(0.42f, 0.12f, 0.23f), trousers);
        if (detail != WalkerDetail.Full) m.WithoutBottoms();
        // Far off, the eyes and the neck are under a pixel.
        if (detail == WalkerDetail.Full) m.Box(new Vector3(0, 1.55f, 0), new Vector3(0.1f, 0.1f, 0.1f), skin);
        // There, too, the hair is the head's top: its sides are half a pixel.
        if (detail == WalkerDetail.Farther) m.Box(new Vector3(0, 1.7425f, 0), new Vector3(0.24f, 0.305f, 0.24f), skin, top: hair);
        else m.Box(new Vector3(0, 1.72f, 0), new Vector3(0.24f, 0.26f, 0.24f), skin)
            .Box(new Vector3(0, 1.86f, 0.02f), new Vector3(0.26f, 0.07f, 0.26f), hair);
        if (detail == WalkerDetail.Full)
            m.Box(new Vector3(0.06f, 1.74f, -0.125f), new Vector3(0.04f, 0.04f, 0.01f), Color.FromBytes(30, 30, 30))
                .Box(new Vector3(-0.06f, 1.74f, -0.125f), new Vector3(0.04f, 0.04f, 0.01f), Color.FromBytes(30, 30, 30));
        return m;
    }

    private static PartMesh WalkerLeg(Color trousers, bool far) => far
        ? new PartMesh().Box(new Vector3(0, -0.44f, 0), new Vector3(0.17f, 0.88f, 0.19f), trousers).WithoutBottoms()
        : new PartMesh()
            .Box(new Vector3(0, -0.4f, 0), new Vector3(0.17f, 0.8f, 0.19f), trousers)
            .Box(new Vector3(0, -0.84f, -0.04f), new Vector3(0.18f, 0.08f, 0.28f), Color.FromBytes(35, 30, 30));

    private static PartMesh WalkerArm(Color shirt, Color skin) => new PartMesh()
        .Box(new Vector3(0, -0.17f, 0), new Vector3(0.12f, 0.34f, 0.14f), shirt)
        .Box(new Vector3(0, -0.47f, 0), new Vector3(0.1f, 0.28f, 0.11f), skin);

    /// <summary>A walker's body with its clothes, skin and hair left to each instance, and its stand-ins.</summary>
    private static Mesh WalkerShape() => PaintedBody("walker", WalkerBody);

    private static Mesh LegShape() => Cached("walker leg shape", () => WalkerLeg(MeshPaints.Slot(0), far: false), shape =>
    {
        var far = Cached("walker far leg shape", () => WalkerLeg(MeshPaints.Slot(0), far: true));
        StandIns.Set(shape, far, WalkerFarFrom, null);
        StandIns.SetFar(far, null, WalkerFartherFrom);
    });

    private static Mesh ArmShape() => Cached("walker arm shape", () => WalkerArm(MeshPaints.Slot(0), MeshPaints.Slot(1)),
        shape => StandIns.Set(shape, null, WalkerFartherFrom, null));

    /// <summary>Puts a walker on a kick scooter: raised by the deck, hands on the bar, one foot back.</summary>
    public static void Scooter(WalkerModel rider, int look)
    {
        var frame = (Math.Abs(look) % 2) == 0 ? Color.FromBytes(30, 190, 170) : Color.FromBytes(230, 70, 120);
        var scooter = new GameObject("scooter", rider.Root.transform);
        static PartMesh Ride(Color frame) => new PartMesh()
            .Box(new Vector3(0, 0.08f, 0.05f), new Vector3(0.16f, 0.04f, 0.8f), frame)
            .Box(new Vector3(0, 0.05f, -0.38f), new Vector3(0.05f, 0.1f, 0.1f), Tyre)
            .Box(new Vector3(0, 0.05f, 0.42f), new Vector3(0.05f, 0.1f, 0.1f), Tyre)
            .Box(new Vector3(0, 0.55f, -0.36f), new Vector3(0.04f, 0.95f, 0.04f), Color.FromBytes(90, 90, 95))
            .Box(new Vector3(0, 1.02f, -0.36f), new Vector3(0.5f, 0.04f, 0.04f), Color.FromBytes(30, 30, 30));
        var shape = Cached("scooter shape", () => Ride(MeshPaints.Slot(0)), made => StandIns.Set(made, null, WalkerFartherFrom,
            Cached("scooter map shape", () => new PartMesh().Top(new Vector3(0, 0.1f, 0.05f), new Vector2(0.16f, 0.8f), MeshPaints.Slot(0)))));
        Show(scooter, Painted($"scooter {frame}", () => Ride(frame), shape, frame));
        rider.Body.localPosition = new Vector3(0, 0.1f, 0);
        rider.LeftArm.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, RiderArms);
        rider.RightArm.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, RiderArms);
        rider.LeftLeg.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, RiderLeftLeg);
    }

    /// <summary>A dog: its front legs take the arms' place in the walk cycle, so it trots.</summary>
    public static WalkerModel Dog(GameObject root, int look)
    {
        var coat = (Math.Abs(look) % 3) switch { 0 => Color.FromBytes(160, 110, 60), 1 => Color.FromBytes(40, 35, 30), _ => Color.FromBytes(230, 225, 215) };
        var body = new GameObject("body", root.transform);
        Show(body, Cached($"dog body {coat}", () => new PartMesh()
            .Box(new Vector3(0, 0.45f, 0), new Vector3(0.28f, 0.26f, 0.7f), coat)
            .Box(new Vector3(0, 0.62f, -0.42f), new Vector3(0.22f, 0.22f, 0.24f), coat)
            .Box(new Vector3(0, 0.57f, -0.58f), new Vector3(0.12f, 0.1f, 0.12f), coat.Scale(0.8f))
            .Box(new Vector3(0, 0.6f, -0.645f), new Vector3(0.05f, 0.04f, 0.02f), Color.black)
            .Box(new Vector3(0.08f, 0.76f, -0.4f), new Vector3(0.05f, 0.1f, 0.06f), coat.Scale(0.7f))
            .Box(new Vector3(-0.08f, 0.76f, -0.4f), new Vector3(0.05f, 0.1f, 0.06f), coat.Scale(0.7f))
            .Box(new Vector3(0, 0.58f, 0.42f), new Vector3(0.05f, 0.05f, 0.22f), coat, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f))));
        var leg = Cached($"dog leg {coat}", () => new PartMesh().Box(new Vector3(0, -0.17f, 0), new Vector3(0.07f, 0.34f, 0.07f), coat.Scale(0.9f)));
        Transform Leg(string name, Vector3 pivot)
        {
            var go = new GameObject(name, body.transform);
            go.transform.localPosition = pivot;
            Show(go, leg);
            return go.transform;
        }
        return new WalkerModel(root, body.transform,
            Leg("frontLeft", new Vector3(-0.09f, 0.34f, -0.26f)), Leg("frontRight", new Vector3(0.09f, 0.34f, -0.26f)),
            Leg("backLeft", new Vector3(-0.09f, 0.34f, 0.26f)), Leg("backRight", new Vector3(0.09f, 0.34f, 0.26f)));
    }

    /// <summary>A six-wheeled delivery robot with a flag on a mast; returns the beacon that spins on its lid.</summary>
    public static Transform DeliveryRobot(GameObject root)
    {
        var shell = Color.FromBytes(235, 235, 240);
        Show(root, Cached("robot", () =>
        {
            var m = new PartMesh()
                .Box(new Vector3(0, 0.38f, 0), new Vector3(0.56f, 0.42f, 0.72f), shell)
                .Box(new Vector3(0, 0.62f, 0), new Vector3(0.5f, 0.06f, 0.66f), Color.FromBytes(40, 160, 90))
                .Box(new Vector3(0, 0.46f, -0.365f), new Vector3(0.34f, 0.1f, 0.01f), Color.FromBytes(30, 30, 35))
                .Box(new Vector3(0.2f, 0.9f, 0.26f), new Vector3(0.015f, 0.6f, 0.015f), Color.FromBytes(90, 90, 90))
                .Box(new Vector3(0.2f, 1.12f, 0.34f), new Vector3(0.01f, 0.14f, 0.16f), Color.FromBytes(255, 120, 0));
            foreach (var x in new[] { -0.3f, 0.3f })
                foreach (var z in new[] { -0.26f, 0f, 0.26f })
                    m.Box(new Vector3(x, 0.11f, z), new Vector3(0.07f, 0.22f, 0.22f), Tyre);
            return m;
        }));
        var beacon = new GameObject("beacon", root.transform);
        beacon.transform.localPosition = new Vector3(-0.12f, 0.68f, 0.1f);
        Show(beacon, Cached("robot beacon", () => new PartMesh()
            .Box(new Vector3(0, 0.04f, 0), new Vector3(0.1f, 0.08f, 0.1f), Color.FromBytes(255, 190, 0))
            .Box(new Vector3(0.06f, 0.04f, 0), new Vector3(0.03f, 0.05f, 0.05f), Color.FromBytes(255, 250, 220))), Glow);
        return beacon.transform;
    }

    /// <summary>
    /// The gate arrow: a shaft and a pointed head along -Z, centred on its object. The model lifts its nose
    /// so that the chase camera, behind and just above it, sees its top face run up the screen: seen flat
    /// from there it would be a thin line.
    /// </summary>
    public static void GateArrow(GameObject go)
    {
        var top = Color.FromBytes(255, 200, 20);
        var head = Color.FromBytes(255, 120, 20);
        var dip = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 25f * Mathf.Deg2Rad);
        Show(go, Cached("gate arrow", () => new PartMesh()
            .Box(Vector3.Transform(new Vector3(0, 0, 0.42f), dip), new Vector3(0.36f, 0.16f, 0.95f), top, dip)
            .Slab(new[] { new Vector2(-0.48f, -0.06f), new Vector2(0.48f, -0.06f), new Vector2(0, -0.9f) }, -0.09f, 0.09f, head, dip)), ArrowPaint);
    }

    /// <summary>A flat arrowhead in its object's x-y plane pointing along +y and facing +z: the vehicle as the map camera sees it.</summary>
    /// <summary>The ghost's mark on the map: the player's shape, pale and see-through.</summary>
    public static void GhostMapMarker(GameObject go, float size)
    {
        Show(go, Cached($"ghost map marker {size}", () => new PartMesh()
            .Flat(new Vector3(0, size, 0), new Vector3(-size * 0.6f, -size * 0.6f, 0), new Vector3(size * 0.6f, -size * 0.6f, 0), Color.FromBytes(60, 150, 255))), GhostMark);
    }

    private static readonly Material GhostMark = new(new Color(1f, 1f, 1f, 0.6f), ShaderKind.Transparent) { name = "ghost map mark" };

    public static void MapMarker(GameObject go, float size)
    {
        Show(go, Cached($"map marker {size}", () => new PartMesh()
            .Flat(new Vector3(0, size, 0), new Vector3(-size * 0.6f, -size * 0.6f, 0), new Vector3(size * 0.6f, -size * 0.6f, 0), Color.FromBytes(255, 70, 40))), Glow);
    }

    /// <summary>A little remote-controlled boat; returns the propeller that spins.</summary>
    public static Transform ToyBoat(GameObject root)
    {
        Show(root, Cached("toy boat", () => new PartMesh()
            .Box(new Vector3(0, 0.15f, 0.1f), new Vector3(0.7f, 0.3f, 1.5f), Color.FromBytes(230, 60, 50))
            .Slab(new[] { new Vector2(-0.35f, -0.65f), new Vector2(0.35f, -0.65f), new Vector2(0, -1.15f) }, 0f, 0.3f, Color.FromBytes(230, 60, 50))
            .Box(new Vector3(0, 0.42f, 0.25f), new Vector3(0.46f, 0.26f, 0.6f), Color.FromBytes(245, 245, 245))
            .Box(new Vector3(0, 0.45f, -0.06f), new Vector3(0.42f, 0.14f, 0.02f), Glass)));
        var mast = new GameObject("antenna", root.transform);
        mast.transform.localPosition = new Vector3(0.15f, 0.55f, 0.4f);
        Show(mast, Cached("toy boat antenna", () => new PartMesh().Box(new Vector3(0, 0.25f, 0), new Vector3(0.02f, 0.5f, 0.02f), Color.FromBytes(40, 40, 40))));
        return mast.transform;
    }

    /// <summary>A news helicopter; returns the rotor that spins.</summary>
    public static Transform Helicopter(GameObject root)
    {
        var paint = Color.FromBytes(30, 80, 160);
        Show(root, Cached("helicopter", () => new PartMesh()
            .Box(new Vector3(0, 1.0f, 0), new Vector3(1.6f, 1.5f, 3.0f), paint)
            .Box(new Vector3(0, 1.2f, -1.2f), new Vector3(1.5f, 1.0f, 0.9f), Glass)
            .Box(new Vector3(0, 1.35f, 3.0f), new Vector3(0.3f, 0.35f, 3.2f), paint)
            .Box(new Vector3(0.2f, 1.8f, 4.5f), new Vector3(0.08f, 1.2f, 0.5f), Color.FromBytes(240, 240, 240))
            .Box(new Vector3(0.7f, 0.1f, 0), new Vector3(0.1f, 0.1f, 2.8f), Color.FromBytes(50, 50, 50))
            .Box(new Vector3(-0.7f, 0.1f, 0), new Vector3(0.1f, 0.1f, 2.8f), Color.FromBytes(50, 50, 50))
            .Box(new Vector3(0, 1.9f, 0), new Vector3(0.3f, 0.3f, 0.3f), Color.FromBytes(60, 60, 60))));
        var rotor = new GameObject("rotor", root.transform);
        rotor.transform.localPosition = new Vector3(0, 2.1f, 0);
        Show(rotor, Cached("helicopter rotor", () => new PartMesh()
            .Box(Vector3.Zero, new Vector3(9f, 0.05f, 0.3f), Color.FromBytes(30, 30, 30))
            .Box(Vector3.Zero, new Vector3(0.3f, 0.05f, 9f), Color.FromBytes(30, 30, 30))));
        return rotor.transform;
    }
}
