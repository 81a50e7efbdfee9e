// Landmarks placed by hand in the course data: cranes, a lighthouse, a ferris wheel, windmills,
// bridge towers, billboards and signs, and the two objects that take part in play (a "Finish"
// barrier and a parking bay). The ones that turn or scroll become objects of their own.
using System.Numerics;
using Velmo.Game.Play.Course;
using Velmo.Platform;
using Velmo.Platform.Rendering;
using static Velmo.Game.World.City.Props;

namespace Velmo.Game.World.City;

/// <summary>
/// Turns one landmark record at a time into scenery: Place works out a placement matrix and an
/// object name, then hands over to one builder chosen by kind. Builders of still shapes append
/// boxes, cylinders and cones to the kits that the Scenery hands out by material, and add simple
/// collision boxes beside them where needed. Builders of moving or playable objects fill MeshKits
/// of their own around a local origin, bake them through One and add a PropObject whose position
/// and rotation stay separate from its mesh. The class keeps no state, so the results end up in the
/// Scenery passed in. Shapes are modelled with local -z toward the landmark's heading and y up.
/// </summary>
public static class Landmarks
{
    /// <summary>
    /// A kind without a case adds nothing and raises no error, so a new kind needs a case here. The
    /// snowy flag reaches only the rocks, and index serves both the name and the boat's hull
    /// colour.
    /// </summary>
    public static void Place(Scenery s, Landmark l, int level, int index, bool night, bool snowy)
    {
        var m = At(l.Position, l.Heading);
        // The underscore keeps level and index apart: level 1 index 12 gives "Windmill1_12" and
        // level 11 index 2 gives "Windmill11_2", which would otherwise be the same name.
        string name = $"{l.Kind}{level}_{index}";
        // Builders that create an object of their own take the whole landmark and the name,
        // because they need position and heading separately; the others draw through m or straight
        // at the position.
        switch (l.Kind)
        {
            case LandmarkKind.GantryCrane: GantryCrane(s, m, l.Size); break;
            case LandmarkKind.TowerCrane: TowerCrane(s, m, l.Size); break;
            case LandmarkKind.Lighthouse: Lighthouse(s, m, night); break;
            case LandmarkKind.Boat: Boat(s, m, l.Size, index); break;
            case LandmarkKind.FerrisWheel: FerrisWheel(s, l, name, night); break;
            case LandmarkKind.Windmill: Windmill(s, l, name); break;
            case LandmarkKind.BridgeTower: BridgeTower(s, m, l.Size, night); break;
            case LandmarkKind.Fountain: Fountain(s, l.Position, l.Size, night); break;
            case LandmarkKind.Statue: Statue(s, m); break;
            case LandmarkKind.Stadium: Stadium(s, m, l.Size, night); break;
            case LandmarkKind.Billboard: Billboard(s, l, name, night, scrolling: false); break;
            case LandmarkKind.Ticker: Billboard(s, l, name, night, scrolling: true); break;
            case LandmarkKind.SpinningSign: SpinningSign(s, l, name, night); break;
            case LandmarkKind.NeonSign: NeonSign(s, m, l.Text, l.Size); break;
            case LandmarkKind.Chimney: Buildings.Chimney(s, l.Position, 30 * l.Size); break;
            case LandmarkKind.WaterTower: WaterTower(s, m); break;
            case LandmarkKind.Kicker: Kicker(s, m, l.Size); break;
            case LandmarkKind.BrokenBridge: BrokenBridge(s, m, l.Size); break;
            case LandmarkKind.FinishBarrier: FinishBarrier(s, l, name); break;
            case LandmarkKind.ParkingBay: ParkingBay(s, l, name); break;
            case LandmarkKind.ChristmasTree: ChristmasTree(s, l.Position, l.Size); break;
            case LandmarkKind.Gazebo: Gazebo(s, m); break;
            case LandmarkKind.Rocks:
                // Six rocks are scattered along the world axes, so the heading has no effect. Size
                // widens the spread as well as the rocks: at size 2 they fall within 12 units of
                // the position on x and z, with sizes from 1.6 to 4.8.
                for (int i = 0; i < 6; i++)
                    Rock(s, l.Position + new Vector3(s.Range(-6, 6) * l.Size, 0, s.Range(-6, 6) * l.Size), s.Range(0.8f, 2.4f) * l.Size, snowy);
                break;
            case LandmarkKind.BeachSlope: BeachSlope(s, m, l.Size); break;
        }
    }

    private static Mesh One(MeshKit k, string name) => k.BuildOne(name);

    /// <summary>
    /// Takes a bare world point because the shape is round and needs no heading. Radii scale with
    /// size, but the basin wall stays 0.7 high.
    /// </summary>
    public static void Fountain(Scenery s, Vector3 c, float size, bool night)
    {
        var stone = s.Kit(WorldMaterials.Concrete);
        stone.Cylinder(Matrix4x4.Identity, c, 4.2f * size, 0.7f, C(220, 216, 206), 16, tile: 2f);
        s.Kit(WorldMaterials.Water(C(120, 200, 240, 200))).Disc(c + new Vector3(0, 0.6f, 0), 3.9f * size, C(255, 255, 255), 16, 3f);
        stone.Cylinder(Matrix4x4.Identity, c, 0.6f * size, 2.2f * size, C(220, 216, 206), 8, tile: 2f);
        stone.Cylinder(Matrix4x4.Identity, c + new Vector3(0, 2.2f * size, 0), 1.6f * size, 0.3f, C(220, 216, 206), 12, tile: 2f);
        var jet = s.Kit(night ? WorldMaterials.Glow : WorldMaterials.Painted);
        jet.Cone(Matrix4x4.Identity, c + new Vector3(0, 2.5f * size, 0), 0.5f * size, 2.2f * size, C(200, 236, 255), 8);
        // This overload takes a centre and full extents, so the block stands from 0 to 1 above the
        // foot. It is a square standing in for a round basin: at size 1 its sides lie at 3.8, just
        // inside the 4.2 radius, while its corners reach out to about 5.4.
        s.Solid("prop", c + new Vector3(0, 0.5f, 0), new Vector3(7.6f * size, 1f, 7.6f * size));
    }

    private static void Statue(Scenery s, Matrix4x4 m)
    {
        var stone = s.Kit(WorldMaterials.Concrete);
        stone.Box(m, new Vector3(-1.5f, 0, -1.5f), new Vector3(1.5f, 2.5f, 1.5f), C(210, 206, 196), UvMap.World(2, 2));
        var bronze = s.Kit(WorldMaterials.Painted);
        var bc = C(90, 130, 110);
        bronze.Box(m, new Vector3(-0.5f, 2.5f, -0.35f), new Vector3(0.5f, 4.3f, 0.35f), bc, UvMap.Stretch);
        bronze.Ball(m, new Vector3(0, 4.7f, 0), new Vector3(0.4f), bc);
        bronze.Box(m, new Vector3(0.5f, 3.6f, -0.15f), new Vector3(1.5f, 3.9f, 0.15f), bc, UvMap.Stretch);
        // One box covers plinth and figure up to height 5. The outstretched arm ends at x = 1.5,
        // level with the plinth's side, so it does not stick out of the box.
        s.Solid("prop", m, new Vector3(-1.5f, 0, -1.5f), new Vector3(1.5f, 5, 1.5f));
    }

    private static void GantryCrane(Scenery s, Matrix4x4 m, float size)
    {
        var paint = s.Kit(WorldMaterials.Painted);
        var col = C(230, 90, 40);
        // Size changes only the height; span and reach are fixed. A size of 2 gives a crane 60
        // high whose legs still stand 16 apart.
        float h = 30 * size, span = 16, reach = 34;
        foreach (float x in new[] { -span / 2, span / 2 })
            foreach (float z in new[] { -4f, 4f })
            {
                paint.Box(m, new Vector3(x - 0.6f, 0, z - 0.6f), new Vector3(x + 0.6f, h, z + 0.6f), col, UvMap.Stretch);
                // Only the four legs are solid, which leaves a passage 14.8 wide between their
                // inner faces along the heading.
                s.Solid("prop", m, new Vector3(x - 0.6f, 0, z - 0.6f), new Vector3(x + 0.6f, h, z + 0.6f));
            }
        // The top beam is lopsided on purpose of its reach: 34 units toward the heading and 12
        // behind. The block and cable below it hang at 0.7 of the reach, 23.8 units out.
        paint.Box(m, new Vector3(-span / 2 - 1, h, -reach), new Vector3(span / 2 + 1, h + 2.5f, 12), col, UvMap.Stretch);
        paint.Box(m, new Vector3(-span / 2, h * 0.45f, -4.5f), new Vector3(span / 2, h * 0.45f + 1.2f, 4.5f), col.Scale(0.85f), UvMap.Stretch);
        paint.Box(m, new Vector3(-2, h - 3, -reach * 0.7f), new Vector3(2, h, -reach * 0.7f + 4), C(60, 64, 70), UvMap.Stretch);
        paint.Box(m, new Vector3(-0.1f, h * 0.4f, -reach * 0.7f + 1.8f), new Vector3(0.1f, h - 3, -reach * 0.7f + 2.2f), C(40, 40, 40), UvMap.Stretch);
        paint.Box(m, new Vector3(-3, 6, 8), new Vector3(3, 11, 12), C(230, 230, 226), UvMap.Stretch);
    }

    private static void TowerCrane(Scenery s, Matrix4x4 m, float size)
    {
        var paint = s.Kit(WorldMaterials.Painted);
        var col = C(250, 200, 40);
        // Only the height follows size; the arm keeps its 36 units forward and 10 back. The mast
        // is the one solid part, so the arm and the hanging load do not collide.
        float h = 42 * size;
        paint.Box(m, new Vector3(-1, 0, -1), new Vector3(1, h, 1), col, UvMap.Stretch);
        // Bands wrap the mast every 3 units and stand 0.1 proud of it so that they show. The
        // strict comparison leaves none at the very top: at height 42 the last one sits at 39.
        for (float y = 3; y < h; y += 3)
            paint.Box(m, new Vector3(-1.1f, y, -1.1f), new Vector3(1.1f, y + 0.25f, 1.1f), col.Scale(0.8f), UvMap.Stretch);
        paint.Box(m, new Vector3(-0.8f, h, -36), new Vector3(0.8f, h + 1.6f, 10), col, UvMap.Stretch);
        paint.Box(m, new Vector3(-1.5f, h - 3, 6), new Vector3(1.5f, h, 10), C(190, 190, 186), UvMap.Stretch);
        paint.Box(m, new Vector3(-1.2f, h - 2.5f, -1.2f), new Vector3(1.2f, h, 1.2f), C(60, 64, 70), UvMap.Stretch);
        paint.Box(m, new Vector3(-0.05f, h * 0.5f, -24.05f), new Vector3(0.05f, h, -23.95f), C(40, 40, 40), UvMap.Stretch);
        paint.Box(m, new Vector3(-0.8f, h * 0.5f - 0.6f, -24.6f), new Vector3(0.8f, h * 0.5f, -23.4f), C(60, 64, 70), UvMap.Stretch);
        s.Solid("prop", m, new Vector3(-1, 0, -1), new Vector3(1, h, 1));
    }

    private static void Lighthouse(Scenery s, Matrix4x4 m, bool night)
    {
        var paint = s.Kit(WorldMaterials.Painted);
        paint.Cylinder(m, new Vector3(0, -3, 0), 6, 4.2f, C(120, 116, 110), 10);
        // Five tapering rings are stacked, and each top radius equals the next ring's bottom
        // radius, so the wall has no steps. The first starts at 1.2, where the rock base ends (-3
        // + 4.2), and the last ends at 1.2 + 5 * 4 = 21.2, where the gallery begins. Change the
        // count or height and the parts above must move too.
        for (int i = 0; i < 5; i++)
            paint.Cylinder(m, new Vector3(0, 1.2f + i * 4, 0), 2.6f - i * 0.22f, 4, i % 2 == 0 ? C(240, 240, 240) : C(210, 40, 40), 12, topRadius: 2.6f - (i + 1) * 0.22f, caps: false);
        paint.Cylinder(m, new Vector3(0, 21.2f, 0), 2.2f, 0.4f, C(40, 40, 44), 12);
        s.Kit(WorldMaterials.Glow).Cylinder(m, new Vector3(0, 21.6f, 0), 1.3f, 2.2f, night ? C(255, 240, 170) : C(250, 250, 220), 10);
        paint.Cone(m, new Vector3(0, 23.8f, 0), 1.8f, 2f, C(200, 40, 40), 10);
    }

    private static void Boat(Scenery s, Matrix4x4 m, float size, int seed)
    {
        var paint = s.Kit(WorldMaterials.Painted);
        // The landmark's index picks the hull colour, so neighbours in the list differ: 0 is blue,
        // 1 is off-white, 2 is red and 3 is blue again.
        var hull = seed % 3 == 0 ? C(40, 80, 150) : seed % 3 == 1 ? C(230, 230, 226) : C(180, 50, 40);
        float l = 14 * size, w = 4.5f * size;
        // Scaling comes first in the product, so it acts in the boat's own space and leaves the
        // world position alone; the other order would multiply the position as well. The cabin and
        // mast use this matrix with size 1 measurements, while the hull's length and width are
        // already scaled and use m.
        var sm = Matrix4x4.CreateScale(size) * m;
        // The lower rectangle is 0.6 narrower on each side and 1.5 shorter at the -z end, which
        // gives sloping sides and a raked bow; the stern stays upright.
        paint.Frustum(m, new Vector4(-w / 2 + 0.6f, -l / 2 + 1.5f, w / 2 - 0.6f, l / 2), -1.2f, new Vector4(-w / 2, -l / 2, w / 2, l / 2), 1.0f, hull, UvMap.Stretch);
        paint.Box(m, new Vector3(-w / 2 + 0.2f, 1.0f, -l / 2 + 0.6f), new Vector3(w / 2 - 0.2f, 1.05f, l / 2 - 0.2f), C(160, 120, 80), UvMap.Stretch);
        paint.Box(sm, new Vector3(-1.4f, 1.0f, 1f), new Vector3(1.4f, 3.4f, 5f), C(240, 240, 236), UvMap.Stretch);
        s.Kit(WorldMaterials.Glass).Box(sm, new Vector3(-1.45f, 2.3f, 1.2f), new Vector3(1.45f, 3.1f, 4.8f), Color.white, UvMap.Stretch, BoxFaces.Sides);
        paint.Cylinder(sm, new Vector3(0, 3.4f, 3f), 0.1f, 4f, C(200, 200, 200), 4);
    }

    private static void FerrisWheel(Scenery s, Landmark l, string name, bool night)
    {
        // The work is split in two: legs and their collision block go into the shared scenery,
        // while the wheel becomes a separate object that can turn.
        float r = 18 * l.Size;
        var m = At(l.Position, l.Heading);
        var paint = s.Kit(WorldMaterials.Painted);
        // The A-frame legs on both sides of the wheel.
        foreach (float side in new[] { -3f, 3f })
            foreach (float lean in new[] { -1, 1 })
            {
                var footP = new Vector3(side, 0, lean * r * 0.55f);
                var topP = new Vector3(side, r + 2, 0);
                var d = topP - footP; float len = d.Length();
                // CreateWorld points local -z along the leg, so a box of plus and minus len / 2
                // runs from foot to top. Both ends share the same x, so UnitX is square to the leg
                // and is a valid up vector for any lean. At size 1 the leg goes from z = 9.9 on
                // the ground to height 20 and is about 22.3 long.
                var legM = Matrix4x4.CreateWorld((footP + topP) / 2, Vector3.Normalize(d), Vector3.UnitX) * m;
                paint.Box(legM, new Vector3(-0.4f, -0.4f, -len / 2), new Vector3(0.4f, 0.4f, len / 2), C(236, 236, 240), UvMap.Stretch);
            }
        // A low block 3 high covers all the feet: at size 1 it reaches z = 10.8 and the feet stand
        // at 9.9. The turning wheel above has no collider.
        s.Solid("prop", m, new Vector3(-3.5f, 0, -r * 0.6f), new Vector3(3.5f, 3, r * 0.6f));
        // The wheel turns about its axle, which is its object's up axis.
        var wheel = new MeshKit();
        var glow = new MeshKit();
        var rim = night ? C(255, 120, 200) : C(230, 60, 80);
        var id = Matrix4x4.Identity;
        int spokes = 16;
        // Each pass adds one spoke, the rim piece from this spoke to the next, and one gondola at
        // the spoke's tip. With 16 spokes the step is 22.5 degrees, and the last rim piece ends
        // back at the first spoke because its end angle is a full turn.
        for (int i = 0; i < spokes; i++)
        {
            float a = i * MathF.PI * 2 / spokes;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            // The matrix sits halfway out along the spoke, so a box of plus and minus r / 2
            // reaches exactly from the axle to the rim.
            var sm = Matrix4x4.CreateWorld(dir * r / 2, dir, Vector3.UnitY);
            wheel.Box(sm, new Vector3(-0.15f, -0.15f, -r / 2), new Vector3(0.15f, 0.15f, r / 2), C(240, 240, 244), UvMap.Stretch);
            float a1 = (i + 1) * MathF.PI * 2 / spokes;
            var p0 = dir * r; var p1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * r;
            var seg = p1 - p0;
            var rm = Matrix4x4.CreateWorld((p0 + p1) / 2, Vector3.Normalize(seg), Vector3.UnitY);
            // Two rims run side by side, 1.2 to either side of the wheel's middle plane. Each
            // straight piece is a chord, about 7.02 long at radius 18, and is lengthened by 0.2 at
            // both ends to close the gaps at the corners. At night they go into the glow kit,
            // since one baked mesh takes one material.
            foreach (float y in new[] { -1.2f, 1.2f })
                (night ? glow : wheel).Box(rm, new Vector3(-0.3f, y - 0.3f, -seg.Length() / 2 - 0.2f), new Vector3(0.3f, y + 0.3f, seg.Length() / 2 + 0.2f), rim, UvMap.Stretch);
            var gondola = s.Pick(new[] { C(60, 160, 220), C(250, 200, 60), C(120, 200, 120), C(240, 120, 60) });
            wheel.Box(id, p0 + new Vector3(-1.2f, -1.2f, -1.2f), p0 + new Vector3(1.2f, 1.2f, 1.2f), gondola, UvMap.Stretch);
        }
        wheel.Cylinder(id, new Vector3(0, -3.5f, 0), 1.2f, 7, C(200, 200, 206), 10);
        var parts = new List<(Mesh, Material)> { (One(wheel, name + "-wheel"), WorldMaterials.Painted) };
        // The glow kit is filled only at night, so by day the wheel has a single part and no empty
        // mesh is baked.
        if (!glow.IsEmpty) parts.Add((One(glow, name + "-lights"), WorldMaterials.Glow));
        // Lay the wheel upright: its up axis becomes the horizontal axle, across the heading.
        var rot = Transform.EulerToQuaternion(new Vector3(0, l.Heading, 0)) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // The axle height of r + 2 must match topP of the legs. It puts the lowest gondola's
        // centre 2 above the ground, and since a gondola's corner reaches about 1.7 from its
        // centre, some 0.3 of clearance remains.
        s.Props.Add(new PropObject(name, PropRole.Spinner, l.Position + new Vector3(0, r + 2, 0), rot, parts.ToArray()));
    }

    private static void Windmill(Scenery s, Landmark l, string name)
    {
        var m = At(l.Position, l.Heading);
        var paint = s.Kit(WorldMaterials.Painted);
        // The tower is static and solid; only the sails become an object, so that they can turn
        // without the tower.
        float h = 16 * l.Size;
        paint.Cylinder(m, Vector3.Zero, 3.2f * l.Size, h, C(236, 230, 216), 8, topRadius: 2.2f * l.Size);
        paint.Cone(m, new Vector3(0, h, 0), 2.6f * l.Size, 3f * l.Size, C(120, 70, 50), 8);
        paint.Box(m, new Vector3(-0.8f, 0, -3.3f * l.Size), new Vector3(0.8f, 2.2f, -2.8f * l.Size), C(110, 80, 56), UvMap.Stretch);
        s.Solid("building", m, new Vector3(-2.8f * l.Size, 0, -2.8f * l.Size), new Vector3(2.8f * l.Size, h, 2.8f * l.Size));
        var sails = new MeshKit();
        // Four copies a quarter turn apart, each a spar with cloth on its +x side only. Rotating
        // the same shape keeps the cloth on the same side of every spar as the wheel goes round.
        // They are laid flat in the xz plane so that y is the turning axis.
        for (int i = 0; i < 4; i++)
        {
            var sm = Matrix4x4.CreateRotationY(i * MathF.PI / 2);
            sails.Box(sm, new Vector3(-0.2f, -0.1f, 0.5f), new Vector3(0.2f, 0.1f, 9 * l.Size), C(120, 90, 60), UvMap.Stretch);
            sails.Box(sm, new Vector3(0.2f, -0.05f, 2 * l.Size), new Vector3(1.8f * l.Size, 0.05f, 8.8f * l.Size), C(240, 236, 226), UvMap.Stretch);
        }
        sails.Cylinder(Matrix4x4.Identity, new Vector3(0, -0.6f, 0), 0.6f, 1.2f, C(90, 70, 50), 8);
        var fwd = CoursePoint.HeadingToForward(l.Heading);
        // The right-hand factor acts first: it tips the sails' y axis onto local -z, then the
        // heading turns the result. The axle therefore points out of the front of the mill, and
        // spinning about y turns the sails like a wheel.
        var rot = Transform.EulerToQuaternion(new Vector3(0, l.Heading, 0)) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        // The sails stand 3.4 * size in front of the centre, which clears the roof cone's radius
        // of 2.6 * size. Their hub is at 14.5 * size and they reach 9 * size, so the tips pass
        // about 5.5 * size above the ground.
        s.Props.Add(new PropObject(name, PropRole.Spinner, l.Position + new Vector3(0, h - 1.5f * l.Size, 0) + fwd * 3.4f * l.Size, rot,
            new[] { (One(sails, name + "-sails"), WorldMaterials.Painted) }));
    }

    private static void BridgeTower(Scenery s, Matrix4x4 m, float size, bool night)
    {
        var paint = s.Kit(WorldMaterials.Painted);
        var col = C(200, 70, 50);
        // Size affects only the height; the leg spacing and the deck level of 6 are fixed to suit
        // one bridge layout.
        float h = 48 * size, deckY = 6;
        // The legs stand apart along z, so the roadway passes through along local x, across the
        // heading, with 16.2 units between the inner faces. They start at -6 to reach below the
        // landmark's ground level.
        foreach (float z in new[] { -9.5f, 9.5f })
        {
            paint.Box(m, new Vector3(-1.4f, -6, z - 1.4f), new Vector3(1.4f, h, z + 1.4f), col, UvMap.Stretch);
            s.Solid("building", m, new Vector3(-1.4f, -6, z - 1.4f), new Vector3(1.4f, h, z + 1.4f));
        }
        // The lowest beam spans 3.5 to 5.5, just under the deck level; the other two tie the legs
        // together at 0.6 of the height and near the top.
        foreach (float y in new[] { h - 3, h * 0.6f, deckY - 2.5f })
            paint.Box(m, new Vector3(-1f, y, -9f), new Vector3(1f, y + 2f, 9f), col.Scale(0.9f), UvMap.Stretch);
        // Cables sweep down to the deck on both sides of the tower.
        foreach (float z in new[] { -8.6f, 8.6f })
            foreach (int dir in new[] { -1, 1 })
                for (int i = 1; i <= 4; i++)
                {
                    // Four cables fan out each way from one point near the top and meet the deck
                    // 11, 22, 33 and 44 units away. Both ends share the same z, so UnitZ is square
                    // to each cable and valid as the up vector below.
                    var a = new Vector3(0, h - 1, z);
                    var b = new Vector3(dir * i * 11, deckY + 0.5f, z);
                    var d = b - a; float len = d.Length();
                    var cm = Matrix4x4.CreateWorld((a + b) / 2, Vector3.Normalize(d), Vector3.UnitZ) * m;
                    s.Kit(night ? WorldMaterials.Glow : WorldMaterials.Painted).Box(cm, new Vector3(-0.12f, -0.12f, -len / 2), new Vector3(0.12f, 0.12f, len / 2), night ? C(255, 210, 150) : C(230, 230, 234), UvMap.Stretch);
                }
        s.Kit(WorldMaterials.Glow).Ball(m, new Vector3(0, h + 0.6f, -9.5f), new Vector3(0.5f), C(255, 60, 50));
        s.Kit(WorldMaterials.Glow).Ball(m, new Vector3(0, h + 0.6f, 9.5f), new Vector3(0.5f), C(255, 60, 50));
    }

    private static void Stadium(Scenery s, Matrix4x4 m, float size, bool night)
    {
        var conc = s.Kit(WorldMaterials.Concrete);
        var paint = s.Kit(WorldMaterials.Painted);
        // The ring is an oval, so its 20 pieces differ in length and each takes its size from its
        // own chord.
        float rx = 34 * size, rz = 24 * size;
        int segs = 20;
        for (int i = 0; i < segs; i++)
        {
            float a0 = i * MathF.PI * 2 / segs, a1 = (i + 1) * MathF.PI * 2 / segs;
            var p0 = new Vector3(MathF.Cos(a0) * rx, 0, MathF.Sin(a0) * rz);
            var p1 = new Vector3(MathF.Cos(a1) * rx, 0, MathF.Sin(a1) * rz);
            var d = p1 - p0; float len = d.Length();
            // Local z runs along the chord and local x across the wall, so the wall is 8 thick and
            // centred on the oval.
            var sm = Matrix4x4.CreateWorld((p0 + p1) / 2, Vector3.Normalize(d), Vector3.UnitY) * m;
            // Walls overlap their neighbours by 0.3 at each end to hide cracks where the pieces
            // meet at an angle. The collision boxes below use the bare chord length.
            conc.Box(sm, new Vector3(-4, 0, -len / 2 - 0.3f), new Vector3(4, 14, len / 2 + 0.3f), C(226, 224, 218), UvMap.World(4, 4), BoxFaces.NoBottom);
            paint.Box(sm, new Vector3(-4.2f, 14, -len / 2 - 0.3f), new Vector3(4.2f, 15, len / 2 + 0.3f), i % 2 == 0 ? C(40, 90, 170) : C(240, 240, 240), UvMap.Stretch);
            s.Solid("building", sm, new Vector3(-4, 0, -len / 2), new Vector3(4, 15, len / 2));
        }
        s.Kit(WorldMaterials.Grass).Floor(-rx + 5, -rz + 5, rx - 5, rz - 5, 0.05f, Color.white, 4, m);
        // The light masts stand at 0.9 of the corners around the oval. That is outside it, since
        // 0.81 + 0.81 is more than 1; at size 1 they are at x = 30.6, z = 21.6.
        foreach (var (x, z) in new[] { (-rx, -rz), (rx, -rz), (rx, rz), (-rx, rz) })
        {
            paint.Box(m, new Vector3(x * 0.9f - 0.5f, 0, z * 0.9f - 0.5f), new Vector3(x * 0.9f + 0.5f, 30, z * 0.9f + 0.5f), C(150, 150, 156), UvMap.Stretch);
            s.Kit(WorldMaterials.Glow).Box(m, new Vector3(x * 0.9f - 2, 30, z * 0.9f - 1), new Vector3(x * 0.9f + 2, 32.5f, z * 0.9f + 1), night ? C(255, 255, 230) : C(236, 236, 230), UvMap.Stretch);
        }
    }

    /// <summary>A billboard on two posts; a scrolling one carries a strip that the ambient life moves.</summary>
    private static void Billboard(Scenery s, Landmark l, string name, bool night, bool scrolling)
    {
        var m = At(l.Position, l.Heading);
        float w = 12 * l.Size, h = 6 * l.Size, y = 5 * l.Size;
        var paint = s.Kit(WorldMaterials.Painted);
        // Posts and backing panel lie at z = 0.1 to 0.6, behind the picture, so nothing pokes
        // through the face.
        foreach (float x in new[] { -w / 3, w / 3 })
        {
            paint.Box(m, new Vector3(x - 0.25f, 0, 0.1f), new Vector3(x + 0.25f, y, 0.6f), C(70, 74, 80), UvMap.Stretch);
            s.Solid("prop", m, new Vector3(x - 0.25f, 0, 0.1f), new Vector3(x + 0.25f, y, 0.6f));
        }
        paint.Box(m, new Vector3(-w / 2 - 0.2f, y - 0.2f, 0.1f), new Vector3(w / 2 + 0.2f, y + h + 0.2f, 0.6f), C(50, 52, 58), UvMap.Stretch);
        // The text holds a headline and an optional second line split by a bar: "SALE|Today" gives
        // "SALE" and "Today". Anything after a second bar is dropped, and a null text throws here.
        var parts = l.Text.Split('|');
        string headline = parts[0], line = parts.Length > 1 ? parts[1] : "";
        var (bg, ink, accent) = Palette(headline);
        if (!scrolling)
        {
            // A still board joins the shared scenery and returns early, so it adds no PropObject
            // and does not use the name.
            var mat = WorldMaterials.Picture($"billboard-{headline}", () => WorldTextures.Billboard(headline, line, bg, ink, accent), night);
            s.Kit(mat).Box(m, new Vector3(-w / 2, y, 0), new Vector3(w / 2, y + h, 0.1f), Color.white, UvMap.Stretch, BoxFaces.NegZ);
            return;
        }
        var face = new MeshKit();
        // Seen from the front, on the -z side, +x is on the left, so u starts there and the
        // writing is not mirrored. u runs to 3, laying three picture widths across the board. Only
        // the headline is shown on this kind.
        face.Quad(new Vector3(w / 2, 0, 0), new Vector3(-w / 2, 0, 0), new Vector3(-w / 2, h, 0), new Vector3(w / 2, h, 0),
            new Vector2(0, 1), new Vector2(3, 1), new Vector2(3, 0), new Vector2(0, 0), Color.white);
        // Each scrolling board has a Material of its own, so shifting its picture does not shift
        // another board's.
        var tick = new Material(Color.white, night ? ShaderKind.Unlit : ShaderKind.Lit) { mainTexture = WorldTextures.Ticker(headline, bg, ink), name = name };
        var rot = Transform.EulerToQuaternion(new Vector3(0, l.Heading, 0));
        // The offset is turned by the heading before it is added, which keeps the strip in front
        // of the backing panel at any angle. The object's origin is the middle of the strip's
        // lower edge.
        var pos = l.Position + Vector3.Transform(new Vector3(0, y, -0.02f), rot);
        s.Props.Add(new PropObject(name, PropRole.Billboard, pos, rot, new[] { (One(face, name + "-face"), tick) }));
    }

    /// <summary>Colours for a sign, chosen from its text so that a sign always looks the same.</summary>
    private static (Color bg, Color ink, Color accent) Palette(string text)
    {
        int k = 0;
        // A hand-written hash is used because string.GetHashCode can differ between runs. Long
        // texts overflow and wrap around, which unchecked allows. "AB" gives 65 * 31 + 66 = 2081,
        // and 2081 % 6 = 5 picks the last palette.
        foreach (char c in text) k = unchecked(k * 31 + c);
        // The remainder is taken before Abs: it lies between -5 and 5, so Abs cannot meet
        // int.MinValue, for which it throws.
        return (Math.Abs(k % 6)) switch
        {
            0 => (C(30, 110, 200), C(255, 255, 255), C(250, 200, 40)),
            1 => (C(220, 50, 50), C(255, 250, 230), C(250, 200, 40)),
            2 => (C(40, 150, 90), C(255, 255, 255), C(240, 240, 240)),
            3 => (C(250, 170, 30), C(40, 30, 30), C(220, 60, 40)),
            4 => (C(140, 50, 160), C(255, 240, 255), C(60, 220, 230)),
            _ => (C(24, 28, 40), C(255, 220, 80), C(240, 80, 140)),
        };
    }

    private static void SpinningSign(Scenery s, Landmark l, string name, bool night)
    {
        var paint = s.Kit(WorldMaterials.Painted);
        float h = 9 * l.Size;
        // The post is round and does not turn, so it is drawn in world space in the shared
        // scenery, with its own collider; only the board on top spins.
        paint.Cylinder(Matrix4x4.Identity, l.Position, 0.3f, h, C(70, 74, 80), 8);
        s.Post(l.Position, 0.3f, h);
        var (bg, ink, _) = Palette(l.Text);
        var mat = WorldMaterials.Picture($"spin-{l.Text}", () => WorldTextures.Sign(l.Text, bg, ink), night);
        var face = new MeshKit();
        float w = 5 * l.Size, hh = w / 4;
        // The face has only its front and back, and the frame below has only the four edges and is
        // slightly thinner, so the two meshes do not cover each other. They are separate because
        // they use different materials. The origin is the middle of the lower edge, so the sign
        // turns about its post.
        face.Box(Matrix4x4.Identity, new Vector3(-w / 2, 0, -0.15f), new Vector3(w / 2, hh, 0.15f), Color.white, UvMap.Stretch, BoxFaces.PosZ | BoxFaces.NegZ);
        var frame = new MeshKit();
        frame.Box(Matrix4x4.Identity, new Vector3(-w / 2 - 0.1f, -0.1f, -0.12f), new Vector3(w / 2 + 0.1f, hh + 0.1f, 0.12f), C(40, 40, 44), UvMap.Stretch, BoxFaces.PosX | BoxFaces.NegX | BoxFaces.PosY | BoxFaces.NegY);
        s.Props.Add(new PropObject(name, PropRole.Spinner, l.Position + new Vector3(0, h, 0), Transform.EulerToQuaternion(new Vector3(0, l.Heading, 0)),
            new[] { (One(face, name + "-face"), mat), (One(frame, name + "-frame"), WorldMaterials.Painted) }));
    }

    private static void NeonSign(Scenery s, Matrix4x4 m, string text, float size)
    {
        var (bg, ink, _) = Palette(text);
        // The background is a fixed dark colour instead of the palette's. An ink with red above
        // 0.9 is replaced by pink, and any other ink is kept. The material glows by day too.
        var mat = WorldMaterials.Picture($"neon-{text}", () => WorldTextures.Sign(text, C(20, 16, 30), ink.r > 0.9f ? C(255, 80, 200) : ink), glowing: true);
        // The sign is four times as wide as it is high. It has no post, so the landmark's position
        // must already be at the height of its lower edge.
        float w = 8 * size, h = w / 4;
        s.Kit(mat).Box(m, new Vector3(-w / 2, 0, -0.1f), new Vector3(w / 2, h, 0.1f), Color.white, UvMap.Stretch, BoxFaces.NegZ | BoxFaces.PosZ);
        _ = bg;
    }

    private static void WaterTower(Scenery s, Matrix4x4 m)
    {
        var paint = s.Kit(WorldMaterials.Painted);
        foreach (var (x, z) in new[] { (-3f, -3f), (3f, -3f), (3f, 3f), (-3f, 3f) })
            paint.Box(m, new Vector3(x - 0.3f, 0, z - 0.3f), new Vector3(x + 0.3f, 14, z + 0.3f), C(110, 110, 116), UvMap.Stretch);
        paint.Cylinder(m, new Vector3(0, 14, 0), 4.6f, 6, C(150, 170, 190), 12, smooth: true);
        paint.Cone(m, new Vector3(0, 20, 0), 4.8f, 2.4f, C(120, 136, 150), 12);
        // One box fills the space between the legs from the ground to 22, so nothing can pass
        // beneath the tank.
        s.Solid("building", m, new Vector3(-3.3f, 0, -3.3f), new Vector3(3.3f, 22, 3.3f));
    }

    /// <summary>A jump ramp: a wedge rising toward <see cref="Landmark.Heading"/>.</summary>
    private static void Kicker(Scenery s, Matrix4x4 m, float size)
    {
        float len = 10 * size, h = 1.8f * size, w = 6;
        // Wedge rises toward local -z (the heading).
        s.Kit(WorldMaterials.Hazard).Wedge(m, new Vector3(-w / 2, 0, -len / 2), new Vector3(w / 2, h, len / 2), Color.white, 1.5f);
        // The collider is a thin tilted slab, not a wedge. Length and height both scale, so the
        // angle is about 10.2 degrees at any size.
        float slope = MathF.Atan2(h, len);
        // The tilt acts first, in the ramp's own space, and lifts its -z end; the heading follows.
        // Reading a rotation from m works only while m holds no scaling.
        var rot = Quaternion.CreateFromRotationMatrix(m) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, slope);
        // The slab is 0.5 thick, so its centre is pushed 0.25 down along its own tilted up axis.
        // That puts its top face on the visible slope; moving it straight down would leave it
        // slightly off.
        var centre = Vector3.Transform(new Vector3(0, h / 2, 0), m) - Vector3.Transform(Vector3.UnitY, rot) * 0.25f;
        // The slab's length is the slope's, not the ground's: at size 1 that is the root of 100 +
        // 3.24, about 10.16.
        s.Solid("ramp", centre, new Vector3(w, 0.5f, MathF.Sqrt(len * len + h * h)), rot);
    }

    private static void BrokenBridge(Scenery s, Matrix4x4 m, float size)
    {
        var conc = s.Kit(WorldMaterials.Concrete);
        // The deck starts at the landmark and runs 12 * size toward the heading, with its top at
        // the landmark's own height.
        float len = 12 * size;
        conc.Box(m, new Vector3(-7, -1.2f, -len), new Vector3(7, 0, 0), C(200, 196, 190), UvMap.World(4, 4));
        conc.Box(m, new Vector3(-7.3f, 0, -len), new Vector3(-6.7f, 1.1f, 0), C(190, 186, 180), UvMap.World(4, 4));
        conc.Box(m, new Vector3(6.7f, 0, -len), new Vector3(7.3f, 1.1f, 0), C(190, 186, 180), UvMap.World(4, 4));
        // Jagged end and a pier below the missing span.
        for (int i = 0; i < 5; i++)
            conc.Box(m, new Vector3(-7 + i * 2.8f, -1.2f, -len - s.Range(0.3f, 2f)), new Vector3(-7 + (i + 1) * 2.8f, -0.2f, -len), C(180, 176, 170), UvMap.World(4, 4));
        conc.Box(m, new Vector3(-3, -14, -len - 8), new Vector3(3, -1.5f, -len - 5), C(170, 166, 160), UvMap.World(4, 4));
        // The solid deck stops at -len. The jagged pieces reach 0.3 to 2 units further but carry
        // no weight, and the side walls are not solid either.
        s.Solid("deck", m, new Vector3(-7, -1.2f, -len), new Vector3(7, 0, 0));
    }

    /// <summary>A striped construction barrier tagged "Finish": touching it ends the game.</summary>
    private static void FinishBarrier(Scenery s, Landmark l, string name)
    {
        // The barrier is modelled around its own origin without the heading, because the
        // PropObject applies position and rotation.
        var k = new MeshKit();
        float w = 4 * l.Size;
        k.Box(Matrix4x4.Identity, new Vector3(-w / 2, 0.5f, -0.15f), new Vector3(w / 2, 1.2f, 0.15f), Color.white, UvMap.World(1f, 1f));
        var legs = new MeshKit();
        foreach (float x in new[] { -w / 2 + 0.3f, w / 2 - 0.3f })
            legs.Box(Matrix4x4.Identity, new Vector3(x - 0.12f, 0, -0.5f), new Vector3(x + 0.12f, 0.5f, 0.5f), C(40, 40, 44), UvMap.Stretch);
        var rot = Transform.EulerToQuaternion(new Vector3(0, l.Heading, 0));
        // The object is named and tagged "Finish" whatever the landmark's name; only the meshes
        // carry the unique name. The collider stands from the ground to 1.2 and is 1 deep,
        // matching the legs, and it is not a trigger.
        s.Props.Add(new PropObject("Finish", PropRole.Finish, l.Position, rot,
            new[] { (One(k, name + "-board"), WorldMaterials.Hazard), (One(legs, name + "-legs"), WorldMaterials.Painted) },
            new ColliderBox("prop", new Vector3(0, 0.6f, 0), new Vector3(w, 1.2f, 1f), Quaternion.Identity), Tag: "Finish"));
    }

    /// <summary>A painted parking bay whose trigger zone the play rules watch.</summary>
    private static void ParkingBay(Scenery s, Landmark l, string name)
    {
        // The bay has a fixed size, marked on both long sides and at the +z end, and left open
        // toward the heading. The marks are only top faces, raised 0.03 above the ground so that
        // they do not flicker against it.
        var k = new MeshKit();
        var yellow = C(250, 210, 40);
        k.Box(Matrix4x4.Identity, new Vector3(-1.6f, 0.01f, -3.2f), new Vector3(-1.45f, 0.03f, 3.2f), yellow, UvMap.Stretch, BoxFaces.PosY);
        k.Box(Matrix4x4.Identity, new Vector3(1.45f, 0.01f, -3.2f), new Vector3(1.6f, 0.03f, 3.2f), yellow, UvMap.Stretch, BoxFaces.PosY);
        k.Box(Matrix4x4.Identity, new Vector3(-1.6f, 0.01f, 3.05f), new Vector3(1.6f, 0.03f, 3.2f), yellow, UvMap.Stretch, BoxFaces.PosY);
        k.Box(Matrix4x4.Identity, new Vector3(-0.6f, 0.01f, -0.8f), new Vector3(0.6f, 0.03f, 0.8f), C(40, 120, 220), UvMap.Stretch, BoxFaces.PosY);
        var sign = new MeshKit();
        sign.Cylinder(Matrix4x4.Identity, new Vector3(0, 0, 3.6f), 0.06f, 2.4f, C(180, 180, 186), 6);
        var rot = Transform.EulerToQuaternion(new Vector3(0, l.Heading, 0));
        var board = WorldMaterials.Picture("sign-P-bay", () => WorldTextures.Sign("P", C(40, 110, 220), Color.white), false);
        var bk = new MeshKit();
        // The board hangs just in front of its post and shows only the side facing the bay.
        bk.Box(Matrix4x4.Identity, new Vector3(-0.35f, 2.2f, 3.5f), new Vector3(0.35f, 2.9f, 3.55f), Color.white, UvMap.Stretch, BoxFaces.NegZ);
        // The trigger zone is 3 by 6.2 and 2.4 high, standing on the ground. Its edges lie at 1.5
        // and 3.1, within the painted lines, so the zone and the marks must be changed together.
        s.Props.Add(new PropObject("parkingBay", PropRole.ParkingZone, l.Position, rot,
            new[] { (One(k, name + "-lines"), WorldMaterials.Painted), (One(sign, name + "-post"), WorldMaterials.Painted), (One(bk, name + "-sign"), board) },
            new ColliderBox("zone", new Vector3(0, 1.2f, 0), new Vector3(3f, 2.4f, 6.2f), Quaternion.Identity, Trigger: true)));
    }

    private static void ChristmasTree(Scenery s, Vector3 foot, float size)
    {
        var paint = s.Kit(WorldMaterials.Painted);
        var glow = s.Kit(WorldMaterials.Glow);
        paint.Cylinder(Matrix4x4.Identity, foot, 0.5f * size, 1.5f * size, C(110, 78, 52), 6);
        // Each cone is 3.2 high but the next starts only 2.2 further up, so they overlap by 1 and
        // leave no gap. At size 1 the radii go 4.2, 3.3, 2.4, 1.5 and the tip is at 10.8, just
        // under the ball on top.
        for (int i = 0; i < 4; i++)
            paint.Cone(Matrix4x4.Identity, foot + new Vector3(0, (1 + i * 2.2f) * size, 0), (4.2f - i * 0.9f) * size, 3.2f * size, C(36, 100, 60), 9);
        glow.Ball(Matrix4x4.Identity, foot + new Vector3(0, 11.6f * size, 0), new Vector3(0.7f * size), C(255, 220, 60));
        var cols = new[] { C(255, 60, 60), C(255, 220, 60), C(80, 160, 255), C(250, 250, 250) };
        // The lights climb in a spiral that narrows with the tree. A step of 2.4 radians is close
        // to the golden angle, which spreads them without visible columns. At size 1, light 20 has
        // t = 0.5, radius 2.3 and height 6.
        for (int i = 0; i < 40; i++)
        {
            float t = i / 40f, a = i * 2.4f;
            float r = (4.1f - t * 3.6f) * size, y = (1.2f + t * 9.6f) * size;
            glow.Box(Matrix4x4.Identity, foot + new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r), new Vector3(0.3f * size), cols[i % 4]);
        }
        // Only a core 2 * size wide and 6 * size high is solid, so the outer branches can be
        // brushed through.
        s.Solid("prop", foot + new Vector3(0, 3 * size, 0), new Vector3(2 * size, 6 * size, 2 * size));
    }

    private static void Gazebo(Scenery s, Matrix4x4 m)
    {
        var paint = s.Kit(WorldMaterials.Painted);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3;
            var p = new Vector3(MathF.Cos(a) * 3.5f, 0, MathF.Sin(a) * 3.5f);
            paint.Cylinder(m, p, 0.15f, 3f, C(250, 250, 250), 6);
        }
        paint.Cylinder(m, new Vector3(0, 0, 0), 4f, 0.4f, C(220, 214, 200), 6);
        paint.Cone(m, new Vector3(0, 3f, 0), 4.6f, 2.2f, C(70, 120, 90), 6);
        // The whole gazebo is one solid block, so the space between its posts cannot be entered.
        s.Solid("building", m, new Vector3(-3.5f, 0, -3.5f), new Vector3(3.5f, 5, 3.5f));
    }

    /// <summary>A sandy slope running from the land's edge down into the sea, toward the heading.</summary>
    private static void BeachSlope(Scenery s, Matrix4x4 m, float length)
    {
        // The length parameter is the slope's width along the shore; the run out to sea is fixed
        // at 24 and the drop at 4.5.
        var sand = s.Kit(WorldMaterials.Sand);
        // Full height (the land's top) at the land edge, down to below the water further out.
        var r = Matrix4x4.CreateRotationY(MathF.PI) * m;
        // The wedge rises toward its own -z, so the half turn in r makes it high at the landmark
        // and low 24 units out along the heading.
        sand.Wedge(r, new Vector3(-length / 2, -4.5f, 0), new Vector3(length / 2, 0f, 24f), Color.white, 6f);
    }
}
