// Turns one level's course data into a blueprint: land, roads with their junctions, crossings
// and decks, the blocks, landmarks, the sea, and the traffic and walking loops.
using System.Numerics;
using Velmo.Game.Play.Course;
using Velmo.Platform;
using Velmo.Platform.Rendering;
using static Velmo.Game.World.City.Props;

namespace Velmo.Game.World.City;

/// <summary>
/// Turns course data into blueprints: one for the shared street and one per level. BuildShared and
/// BuildLevel each make their own Scenery and RoadNetwork and pass them through the drawing
/// helpers, which add geometry, colliders and props to the Scenery. Finish then collects the
/// result, so it has to run after the last helper. Car and walking loops are worked out from the
/// course data and the road network and set on the finished blueprint. The class holds no state
/// between calls, only constants.
/// </summary>
public static class LevelBuilder
{
    /// <summary>
    /// Heights above the road or land line in metres. Strips, pads and crossings get different
    /// lifts so that flat pieces lying over one another do not flicker; a crossing lies 3 cm over
    /// its road strip. Covers uses the first two as well, to size the skirts in Land.
    /// </summary>
    private const float StripLift = 0.03f, PadLift = 0.045f, CrossingLift = 0.06f;

    /// <summary>The shared street under start point 0 that every level has.</summary>
    public static Blueprint BuildShared(CourseData data)
    {
        var s = new Scenery(7);
        var net = new RoadNetwork(data.SharedRoads, Array.Empty<Road>());
        // No neighbours are passed, so all four sides of each shared land are drawn. With no
        // blocks the height callback is never called. Pads are not cut out because this method
        // draws none, and a cut would leave a hole in the land.
        foreach (var land in data.SharedLand) Land(s, land, Array.Empty<Land>(), -8f, Covers(net, Array.Empty<Block>(), land, _ => 0f, pads: false));
        for (int i = 0; i < net.Pieces.Count; i++) Strip(s, net, i, waterLevel: -2.5f, night: false);
        return Finish(s, "shared");
    }

    public static Blueprint BuildLevel(CourseData data, int index)
    {
        var L = data.Levels[index];
        var s = new Scenery(1000 + index * 97);
        // The shared roads are in this network too, so that level roads can form junctions with
        // them. Their strips are skipped below because BuildShared draws them.
        var net = new RoadNetwork(data.SharedRoads, L.Roads);
        bool night = L.Look.Night;
        bool snowy = L.Land.Any(l => l.Surface == Surface.Snow);

        // Shared land counts as a neighbour for hiding sides, but is not drawn again here. The
        // cuts include pads because the Pad calls below fill them. Sides reach 6 m below the
        // water.
        foreach (var land in L.Land)
            Land(s, land, L.Land.Concat(data.SharedLand).ToArray(), L.WaterLevel - 6f, Covers(net, L.Blocks, land, b => LandTop(L, data, (b.MinX + b.MaxX) / 2, (b.MinZ + b.MaxZ) / 2), pads: true));
        for (int i = 0; i < net.Pieces.Count; i++)
            if (!net.Pieces[i].Shared) Strip(s, net, i, L.WaterLevel, night);
        foreach (var n in net.Nodes) if (n.HasPad) Pad(s, net, n);
        Crossings(s, net);

        var keepClear = L.Landmarks.Where(l => l.Kind is LandmarkKind.ParkingBay or LandmarkKind.FinishBarrier).Select(l => l.Position).ToArray();
        foreach (var block in L.Blocks)
        {
            // A block has one height, taken at its centre, even when it spans two lands. Covers,
            // WalkPlans and WalkAreas sample the same point; change one alone and walkers or land
            // cuts no longer match the pavement.
            float top = LandTop(L, data, (block.MinX + block.MaxX) / 2, (block.MinZ + block.MaxZ) / 2);
            var filler = new BlockFiller(s, block, top, night, snowy, p => net.OnRoad(p, 0f, 1.5f), keepClear);
            filler.Fill();
        }
        TrafficLights(s, net, L);
        for (int i = 0; i < L.Landmarks.Length; i++) Landmarks.Place(s, L.Landmarks[i], index, i, night, snowy);
        Sea(s, L, data, index);

        var bp = Finish(s, $"level{index}");
        // Loop numbers in the names start at 0, so the second car loop of level 3 is carLoop3_1.
        bp.CarLoops = L.CarLoops.Select((loop, k) => CarPlan($"carLoop{index}_{k}", LanePath(loop, net))).ToArray();
        bp.WalkLoops = WalkPlans(L, data, index).ToArray();
        bp.WalkAreas = WalkAreas(L, data).ToArray();
        return bp;
    }

    /// <summary>
    /// Copies the colliders and props out of the scenery, so anything placed after this call is
    /// missing from the blueprint.
    /// </summary>
    private static Blueprint Finish(Scenery s, string prefix) => new()
    {
        Static = s.BuildMeshes(prefix),
        Occluders = s.OccluderBoxes(),
        Colliders = s.Colliders.ToArray(),
        Props = s.Props.ToArray(),
    };

    /// <summary>
    /// The top of the highest land containing the point, level and shared land alike, or 0 where
    /// there is none. NaN marks "nothing found yet", so a single land at -1 gives -1 and does not
    /// lose to a starting value of 0.
    /// </summary>
    public static float LandTop(LevelCourse L, CourseData data, float x, float z)
    {
        float best = float.NaN;
        foreach (var l in L.Land.Concat(data.SharedLand))
            if (l.Contains(x, z) && (float.IsNaN(best) || l.Top > best)) best = l.Top;
        return float.IsNaN(best) ? 0f : best;
    }

    // ---- land ----

    private static Material SurfaceMaterial(Surface sf) => sf switch
    {
        Surface.Grass => WorldMaterials.Grass,
        Surface.Sand => WorldMaterials.Sand,
        Surface.Snow => WorldMaterials.Snow,
        Surface.Dirt => WorldMaterials.Dirt,
        Surface.Plaza => WorldMaterials.Plaza,
        Surface.Asphalt => WorldMaterials.Asphalt,
        _ => WorldMaterials.Concrete,
    };

    /// <summary>
    /// Rectangles of <paramref name="land"/> hidden under something flat lying on it: paved blocks
    /// (closed down the sides by their kerbs) and straight, flat road pieces and square pads at the
    /// land's height, with the height they lie above it.
    /// </summary>
    private static List<(FloorRect Rect, float Lift)> Covers(RoadNetwork net, IReadOnlyList<Block> blocks, Land land, Func<Block, float> blockFoot, bool pads)
    {
        var covers = new List<(FloorRect, float)>();
        bool OnLand(float y) => MathF.Abs(y - land.Top) < 0.05f;
        // FloorRect has sides along x and z only. Cutting the bounding rectangle of a diagonal
        // road would open the land beside it.
        static bool Axis(Vector3 d) => MathF.Abs(d.X) < 1e-4f || MathF.Abs(d.Z) < 1e-4f;
        foreach (var b in blocks)
            if (b.Paved && MathF.Abs(blockFoot(b) - land.Top) < 0.4f) covers.Add((new FloorRect(b.MinX, b.MinZ, b.MaxX, b.MaxZ), 0f));
        for (int i = 0; i < net.Pieces.Count; i++)
        {
            var pc = net.Pieces[i];
            // With ramps left out, the height at A can stand for the whole piece.
            if (Road.IsDeck(pc.Kind) || pc.IsRamp || !OnLand(pc.A.Y) || !Axis(pc.Direction)) continue;
            // Same trims and same 5 cm limit as in Strip, so land is cut away only where a strip
            // is really drawn. Change both together, or holes appear.
            float ta = net.Trim(i, true), tb = net.Trim(i, false), len = pc.FlatLength;
            if (len - ta - tb < 0.05f) continue;
            // Two opposite corners of the strip. Which one has the smaller x or z depends on the
            // road's direction, hence the Min and Max below. A road exactly at land height gets a
            // lift of 0.03.
            var a = pc.A + pc.Direction * ta - pc.Right * (pc.Width / 2);
            var c = pc.A + pc.Direction * (len - tb) + pc.Right * (pc.Width / 2);
            covers.Add((new FloorRect(MathF.Min(a.X, c.X), MathF.Min(a.Z, c.Z), MathF.Max(a.X, c.X), MathF.Max(a.Z, c.Z)), pc.A.Y + StripLift - land.Top));
        }
        if (pads)
            foreach (var n in net.Nodes)
            {
                // A round pad would leave the corners of its square open, and a turned one would
                // not fit the rectangle, so the land stays whole under both.
                if (!n.HasPad || n.Round || !OnLand(n.Position.Y) || !Axis(n.PadAxis) || n.Ends.Any(e => Road.IsDeck(net.Pieces[e.Piece].Kind))) continue;
                float h = n.PadSize / 2;
                covers.Add((new FloorRect(n.Position.X - h, n.Position.Z - h, n.Position.X + h, n.Position.Z + h), n.Position.Y + PadLift - land.Top));
            }
        return covers;
    }

    private static void Land(Scenery s, Land land, Land[] all, float bottom, List<(FloorRect Rect, float Lift)> covers)
    {
        var top = s.Kit(SurfaceMaterial(land.Surface));
        float tile = land.Surface == Surface.Concrete ? 4f : land.Surface == Surface.Asphalt ? WorldTextures.AsphaltTile : 6f;
        var area = new FloorRect(land.MinX, land.MinZ, land.MaxX, land.MaxZ);
        // Only the land that nothing covers gets a top face.
        foreach (var r in FloorCuts.Uncovered(area, covers.Select(c => c.Rect)))
            top.Floor(r.MinX, r.MinZ, r.MaxX, r.MaxZ, land.Top, Color.white, tile);
        // A road or pad lies a few centimetres over the land and has no sides: seen low from
        // beside it, the gap under its edge showed the land that was under it. A strip of that land,
        // stood up and lit as if flat, closes it.
        foreach (var (c, lift) in covers)
        {
            // Paved blocks come with a lift of 0 and end here, since their kerbs already close the
            // sides.
            if (lift <= 0.001f) continue;
            // Covers are chosen by height and direction, not by position, so a road may run on
            // past this land. The skirts are kept to the part over it.
            var r = new FloorRect(Math.Max(c.MinX, area.MinX), Math.Max(c.MinZ, area.MinZ), Math.Min(c.MaxX, area.MaxX), Math.Min(c.MaxZ, area.MaxZ));
            if (r.Area <= 0) continue;
            Skirt(top, new Vector3(r.MinX, land.Top, r.MinZ), new Vector3(r.MaxX, land.Top, r.MinZ), -Vector3.UnitZ, lift, tile);
            Skirt(top, new Vector3(r.MaxX, land.Top, r.MaxZ), new Vector3(r.MinX, land.Top, r.MaxZ), Vector3.UnitZ, lift, tile);
            Skirt(top, new Vector3(r.MinX, land.Top, r.MaxZ), new Vector3(r.MinX, land.Top, r.MinZ), -Vector3.UnitX, lift, tile);
            Skirt(top, new Vector3(r.MaxX, land.Top, r.MinZ), new Vector3(r.MaxX, land.Top, r.MaxZ), Vector3.UnitX, lift, tile);
        }
        var side = s.Kit(land.Shore == Shore.Cliff ? WorldMaterials.Cliff : WorldMaterials.Quay);
        float sideTile = land.Shore == Shore.Cliff ? 8f : 4f;
        var id = Matrix4x4.Identity;
        var min = new Vector3(land.MinX, bottom, land.MinZ);
        var max = new Vector3(land.MaxX, land.Top, land.MaxZ);
        // Sides hidden against a neighbour that is at least as high are left out.
        var faces = BoxFaces.None;
        // Side numbers follow Covered: 0 is -z, 1 is +x, 2 is +z and 3 is -x. The box has neither
        // top nor bottom, as the floor pieces above form the top.
        if (!Covered(land, all, 0)) faces |= BoxFaces.NegZ;
        if (!Covered(land, all, 1)) faces |= BoxFaces.PosX;
        if (!Covered(land, all, 2)) faces |= BoxFaces.PosZ;
        if (!Covered(land, all, 3)) faces |= BoxFaces.NegX;
        var tint = land.Shore == Shore.Cliff ? Color.white : C(230, 230, 226);
        if (faces != BoxFaces.None) side.Box(id, min, max, tint, UvMap.World(sideTile, sideTile), faces);
        // A slab 3 m thick whose upper face is at land.Top: the centre lies 1.5 m lower. It spans
        // the whole land, cuts included, so the collision ground has no gaps under roads and
        // blocks.
        s.Solid("ground", new Vector3((land.MinX + land.MaxX) / 2, land.Top - 1.5f, (land.MinZ + land.MaxZ) / 2),
            new Vector3(land.MaxX - land.MinX, 3f, land.MaxZ - land.MinZ));
    }

    /// <summary>
    /// One upright strip from the land up to the underside of a cover. Texture coordinates use only
    /// x and z, as Floor does, so the strip repeats the colour of the land at its foot, and the
    /// upward normal gives it the same light.
    /// </summary>
    private static void Skirt(MeshKit kit, Vector3 p0, Vector3 p1, Vector3 outward, float height, float tile)
    {
        var up = new Vector3(0, height, 0);
        Vector3 a = p0, b = p1, c = p1 + up, d = p0 + up;
        // The quad must wind counter-clockwise seen from outside. On the north side the edge runs
        // along +x, so the cross product points to +z, against the outward -z; swapping b and d
        // turns the face round.
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0) (b, d) = (d, b);
        Vector2 U(Vector3 p) => new(p.X / tile, p.Z / tile);
        kit.Quad(a, b, c, d, U(a), U(b), U(c), U(d), Color.white, Vector3.UnitY);
    }

    /// <summary>Whether side <paramref name="side"/> (0 north, 1 east, 2 south, 3 west) lies against other land as high.</summary>
    private static bool Covered(Land l, Land[] all, int side)
    {
        foreach (var o in all)
        {
            // A neighbour more than 1 cm lower would leave part of the side in view.
            if (ReferenceEquals(o, l) || o.Top < l.Top - 0.01f) continue;
            // One neighbour has to touch within 1 cm and span the full side by itself. Two lands
            // that each cover half of it do not count, and the side is then drawn.
            bool ok = side switch
            {
                0 => MathF.Abs(o.MaxZ - l.MinZ) < 0.01f && o.MinX <= l.MinX && o.MaxX >= l.MaxX,
                1 => MathF.Abs(o.MinX - l.MaxX) < 0.01f && o.MinZ <= l.MinZ && o.MaxZ >= l.MaxZ,
                2 => MathF.Abs(o.MinZ - l.MaxZ) < 0.01f && o.MinX <= l.MinX && o.MaxX >= l.MaxX,
                _ => MathF.Abs(o.MaxX - l.MinX) < 0.01f && o.MinZ <= l.MinZ && o.MaxZ >= l.MaxZ,
            };
            if (ok) return true;
        }
        return false;
    }

    // ---- roads ----

    private static Material StripMaterial(RoadKind k) => k switch
    {
        RoadKind.Avenue => WorldMaterials.Avenue,
        RoadKind.Lane => WorldMaterials.Lane,
        RoadKind.Pier => WorldMaterials.Planks,
        _ => WorldMaterials.Street,
    };

    /// <summary>
    /// Draws one road piece: the surface between its two trimmed ends, then the body and supports
    /// of a deck or the banks of a ramp. The body, banks and collider run the full length from A to
    /// B, under the pads as well.
    /// </summary>
    private static void Strip(Scenery s, RoadNetwork net, int i, float waterLevel, bool night)
    {
        var pc = net.Pieces[i];
        float ta = net.Trim(i, true), tb = net.Trim(i, false);
        float len = pc.FlatLength;
        // A piece that its trims use up gets nothing at all, neither body nor collider. Past this
        // point len is large enough to divide by.
        if (len - ta - tb < 0.05f) return;
        var dir = pc.Direction; var right = pc.Right;
        float hw = pc.Width / 2;
        // Takes flat metres from A and metres to the right, and follows the slope: 20 m along a 40
        // m ramp that rises from 0 to 4 gives a height of 2.
        Vector3 At(float along, float across)
        {
            float t = along / len;
            var p = pc.A + (pc.B - pc.A) * t;
            return p + right * across;
        }
        bool deck = Road.IsDeck(pc.Kind);
        // On decks the strip stays at 5 mm, below the 1 cm that Pad uses there, so the pad still
        // lies on top.
        float lift = deck ? 0.005f : StripLift;
        var up = new Vector3(0, lift, 0);
        var a = At(ta, -hw) + up; var b = At(ta, hw) + up; var c = At(len - tb, hw) + up; var d = At(len - tb, -hw) + up;
        float tile = pc.Kind == RoadKind.Pier ? 4f : WorldTextures.RoadTile;
        // Measured from A and not from the trimmed end, so changing a trim does not slide the
        // texture. On a 20 m pier trimmed by 2 m at both ends v runs from 0.5 to 4.5.
        float v0 = ta / tile, v1 = (len - tb) / tile;
        if (pc.Kind == RoadKind.Pier)
        {
            // Planks run across the pier: the texture's boards lie along u.
            s.Kit(WorldMaterials.Planks).Quad(a, b, c, d, new(v0, 0), new(v0, pc.Width / tile), new(v1, pc.Width / tile), new(v1, 0), Color.white);
        }
        else s.Kit(StripMaterial(pc.Kind)).Quad(a, b, c, d, new(0, v0), new(1, v0), new(1, v1), new(0, v1), Color.white);

        float heading = CoursePoint.ForwardToHeading(dir);
        var mid = (pc.A + pc.B) / 2;
        // The length along the slope, which boxes and colliders need: 40 m flat with a rise of 3 m
        // gives about 40.11. len stays the flat length and serves for positions.
        float slopeLen = Vector3.Distance(pc.A, pc.B);
        var along3 = Vector3.Normalize(pc.B - pc.A);
        var rot = Transform.LookRotation(along3, Vector3.UnitY);
        var normal = Vector3.Transform(Vector3.UnitY, rot);
        if (deck)
        {
            float thick = pc.Kind == RoadKind.Pier ? 0.8f : 1.4f;
            var side = s.Kit(pc.Kind == RoadKind.Pier ? WorldMaterials.Planks : WorldMaterials.Concrete);
            var m = MeshKit.At(mid, rot);
            side.Box(m, new Vector3(-hw, -thick, -slopeLen / 2), new Vector3(hw, 0, slopeLen / 2), C(220, 216, 210), UvMap.World(4, 4), BoxFaces.Sides | BoxFaces.NegY);
            // Moved half its thickness along the deck's own normal, not straight down, so that the
            // upper face of the 1 m slab matches the road line on slopes too.
            s.Solid("deck", mid - normal * 0.5f, new Vector3(pc.Width, 1f, slopeLen), rot);
            // Piles or piers under the deck, down into the water.
            float step = pc.Kind == RoadKind.Pier ? 8f : 30f;
            var paint = s.Kit(WorldMaterials.Painted);
            // Supports start half a step in, so a 20 m pier has them at 4 and 12 m, and a 100 m
            // bridge at 15, 45 and 75 m. A piece no longer than half a step gets none.
            for (float t = step / 2; t < len; t += step)
            {
                var p = At(t, 0);
                if (pc.Kind == RoadKind.Pier)
                {
                    foreach (float side2 in new[] { -hw + 0.5f, hw - 0.5f })
                    {
                        var q = At(t, side2);
                        // The foot is 3 m under the water and the height is whatever reaches the
                        // deck's underside. With the deck at 1 and water at -2.5 the pile starts
                        // at -5.5 and is 5.7 m tall.
                        paint.Cylinder(Matrix4x4.Identity, new Vector3(q.X, waterLevel - 3, q.Z), 0.3f, p.Y - thick - (waterLevel - 3), C(100, 80, 60), 6, caps: false);
                    }
                    Bollard(s, At(t, -hw + 0.4f) + new Vector3(0, 0, 0));
                    Bollard(s, At(t, hw - 0.4f));
                }
                else
                {
                    // The frame stands on the deck, so the pier runs from below the water up to the deck's underside.
                    s.Kit(WorldMaterials.Concrete).Box(MeshKit.At(p, heading), new Vector3(-2.5f, waterLevel - 4 - p.Y, -2), new Vector3(2.5f, -thick, 2), C(200, 196, 190), UvMap.World(4, 4), BoxFaces.Sides);
                    // Lamps hang just outside the deck so they never stand in a car's way.
                    foreach (float side2 in new[] { -hw - 0.4f, hw + 0.4f })
                    {
                        var lp = At(t, side2);
                        // The pole runs from 0.6 m below the deck line to 5 m above it, ending
                        // inside the lamp box at 4.8 to 5.1 m. Night changes only the colour of
                        // the box.
                        paint.Cylinder(Matrix4x4.Identity, lp + new Vector3(0, -0.6f, 0), 0.1f, 5.6f, C(70, 74, 80), 6, caps: false);
                        s.Kit(WorldMaterials.Glow).Box(Matrix4x4.Identity, lp + new Vector3(-0.25f, 4.8f, -0.25f), lp + new Vector3(0.25f, 5.1f, 0.25f), night ? C(255, 220, 150) : C(246, 240, 220), UvMap.Stretch);
                    }
                }
            }
        }
        else if (pc.IsRamp)
        {
            // An embankment under the slope, down to the foot of the ramp.
            float low = Math.Min(pc.A.Y, pc.B.Y);
            var bank = s.Kit(WorldMaterials.Concrete);
            foreach (float side in new[] { -hw, hw })
            {
                // At the low end the foot and the road edge are the same point, so each bank is
                // really a triangle. Quad copes with this by taking the normal from its second
                // half when the first has no area.
                var p0 = At(0, side); var p1 = At(len, side);
                var f0 = new Vector3(p0.X, low, p0.Z); var f1 = new Vector3(p1.X, low, p1.Z);
                // The point order is mirrored between left and right so that both banks face
                // outwards.
                if (side < 0) bank.Quad(f1, f0, p0, p1, C(206, 202, 196));
                else bank.Quad(f0, f1, p1, p0, C(206, 202, 196));
            }
            s.Solid("ramp", mid - normal * 0.5f, new Vector3(pc.Width, 1f, slopeLen), rot);
        }
    }

    private static void Pad(Scenery s, RoadNetwork net, RoadNetwork.Node n)
    {
        // Only a pad whose arms are all decks is treated as part of a deck; where a deck meets a
        // land road it is asphalt at the land lift. The node must have at least one end, as the
        // next line reads the first.
        bool deck = n.Ends.All(e => Road.IsDeck(net.Pieces[e.Piece].Kind));
        var kit = s.Kit(deck && net.Pieces[n.Ends[0].Piece].Kind == RoadKind.Pier ? WorldMaterials.Planks : WorldMaterials.Asphalt);
        var p = n.Position + new Vector3(0, deck ? 0.01f : PadLift, 0);
        if (n.Round) kit.Disc(p, n.PadSize / 2, Color.white, 16, WorldTextures.AsphaltTile);
        else
        {
            float h = n.PadSize / 2;
            var m = MeshKit.At(p, CoursePoint.ForwardToHeading(n.PadAxis));
            kit.Floor(-h, -h, h, h, 0, Color.white, WorldTextures.AsphaltTile, m);
        }
        // One deck arm is enough for a collider here, since the ground slab of the land need not
        // reach under such a pad.
        if (n.Ends.Any(e => Road.IsDeck(net.Pieces[e.Piece].Kind)))
            s.Solid("deck", n.Position - new Vector3(0, 0.5f, 0), new Vector3(n.PadSize, 1f, n.PadSize), CoursePoint.ForwardToHeading(n.PadAxis));
    }

    /// <summary>Zebra crossings on the arms of real junctions in town.</summary>
    private static void Crossings(Scenery s, RoadNetwork net)
    {
        var kit = s.Kit(WorldMaterials.Crossing);
        foreach (var n in net.Nodes)
        {
            // Nodes with fewer than three arms are bends or road ends, not junctions.
            if (!n.HasPad || n.Round || n.Degree < 3) continue;
            foreach (var (pi, atA) in n.Ends)
            {
                var pc = net.Pieces[pi];
                if (pc.Kind is not (RoadKind.Street or RoadKind.Avenue) || pc.IsRamp) continue;
                // Short arms have no room for stripes: with a 12 m pad, arms under 22 m are left
                // out.
                if (pc.FlatLength < n.PadSize + 10) continue;
                // Points away from the junction whichever end of the piece meets it. The stripes
                // begin 0.6 m past the pad's edge and are 4 m deep, so for a 12 m pad they lie 6.6
                // to 10.6 m from the centre.
                var dir = atA ? pc.Direction : -pc.Direction;
                var right = new Vector3(-dir.Z, 0, dir.X);
                float hw = pc.Width / 2;
                var c0 = n.Position + dir * (n.PadSize / 2 + 0.6f) + new Vector3(0, CrossingLift, 0);
                var c1 = c0 + dir * 4f;
                kit.Quad(c0 - right * hw, c0 + right * hw, c1 + right * hw, c1 - right * hw, new(0, 1), new(1, 1), new(1, 0), new(0, 0), Color.white);
            }
        }
    }

    /// <summary>Traffic lights on the pavement corners of town junctions.</summary>
    private static void TrafficLights(Scenery s, RoadNetwork net, LevelCourse L)
    {
        foreach (var n in net.Nodes)
        {
            if (!n.HasPad || n.Round || n.Degree < 3) continue;
            // Stricter than Crossings, which skips single arms: here one arm of another kind
            // leaves the whole junction without lights.
            if (n.Ends.Any(e => net.Pieces[e.Piece].Kind is not (RoadKind.Street or RoadKind.Avenue))) continue;
            var f = n.PadAxis; var r = new Vector3(-f.Z, 0, f.X);
            // Each corner is 1 m outside the pad along both axes, beyond the roads that meet
            // there.
            float off = n.PadSize / 2 + 1.0f;
            int k = 0;
            foreach (var (cf, cr) in new[] { (1, 1), (1, -1), (-1, -1), (-1, 1) })
            {
                var p = n.Position + f * off * cf + r * off * cr;
                var block = L.Blocks.FirstOrDefault(b => b.Paved && b.Contains(p.X, p.Z, -0.3f));
                if (block == null) continue;
                // Lights face back along the pad axis, and every second one is turned by 90
                // degrees to serve the other road. k counts only lights placed, so a corner
                // without pavement does not use up a turn.
                float heading = CoursePoint.ForwardToHeading(-f * cf) + (k++ % 2) * 90;
                Props.TrafficLight(s, new Vector3(p.X, n.Position.Y + Block.PavementHeight, p.Z), heading);
            }
        }
    }

    private static void Sea(Scenery s, LevelCourse L, CourseData data, int index)
    {
        const float half = 1600f, tile = 16f;
        var k = new MeshKit();
        // The mesh lies at height 0, and the prop's position lifts it to the water level. Adding
        // the level here too would count it twice.
        float y = 0;
        // Under the land the water is never seen: its top and its sides down past the water close it in.
        var land = L.Land.Concat(data.SharedLand).Where(l => l.Top > L.WaterLevel).Select(l => new FloorRect(l.MinX, l.MinZ, l.MaxX, l.MaxZ));
        foreach (var r in FloorCuts.Uncovered(new FloorRect(-half, -half, half, half), land))
            k.Quad(new Vector3(r.MinX, y, r.MaxZ), new Vector3(r.MaxX, y, r.MaxZ), new Vector3(r.MaxX, y, r.MinZ), new Vector3(r.MinX, y, r.MinZ),
                new((r.MinX + half) / tile, (r.MaxZ + half) / tile), new((r.MaxX + half) / tile, (r.MaxZ + half) / tile),
                new((r.MaxX + half) / tile, (r.MinZ + half) / tile), new((r.MinX + half) / tile, (r.MinZ + half) / tile), Color.white);
        // BuildOne throws if the sea needs more than one chunk. At 4 vertices a rectangle and
        // 60,000 a chunk, the cuts may leave at most 15,000 rectangles.
        s.Props.Add(new PropObject($"sea{index}", PropRole.Water, new Vector3(0, L.WaterLevel, 0), Quaternion.Identity,
            new[] { (k.BuildOne($"sea{index}"), WorldMaterials.Water(L.Look.Water)) }));
    }

    // ---- loops ----

    /// <summary>The right-hand lane of a loop given by road centre corners, with the corners cut so that turns are smooth.</summary>
    public static Vector3[] LanePath(CarLoop loop, RoadNetwork net)
    {
        var c = loop.Corners;
        int n = c.Length;
        var offsets = new float[n];
        for (int i = 0; i < n; i++)
        {
            // offsets[i] belongs to the road from corner i to the next, and its kind is read at
            // the midpoint, away from the junctions. Where no road is found, the street offset is
            // used.
            var mid = (c[i] + c[(i + 1) % n]) / 2;
            var piece = net.SurfaceAt(mid, 0.5f, 1.5f, out _);
            offsets[i] = Road.LaneOffset(piece?.Kind ?? RoadKind.Street);
        }
        // Height is dropped so that slopes do not shorten the direction. Neighbouring corners must
        // differ in x or z, since a zero vector normalises to NaN.
        Vector3 Dir(int i) { var d = c[(i + 1) % n] - c[i]; d.Y = 0; return Vector3.Normalize(d); }
        Vector3 Right(Vector3 d) => new(-d.Z, 0, d.X);
        var pts = new List<Vector3>();
        for (int i = 0; i < n; i++)
        {
            int prev = (i + n - 1) % n;
            var din = Dir(prev); var dout = Dir(i);
            // The same corner moved into the right-hand lane of the road coming in, and below into
            // that of the road going out.
            var pin = c[i] + Right(din) * offsets[prev];
            var pout = c[i] + Right(dout) * offsets[i];
            float cross = din.X * dout.Z - din.Z * dout.X;
            float dot = Vector3.Dot(din, dout);
            // Tested before the straight case, because the cross product is close to 0 for a
            // U-turn as well.
            if (dot < -0.99f)
            {
                // A U-turn: end of the inbound lane, then start of the outbound one.
                pts.Add(pin); pts.Add(pout);
                continue;
            }
            Vector3 corner;
            if (MathF.Abs(cross) < 1e-4f) corner = pout;
            else
            {
                // Intersection of the two offset lines.
                var w = pout - pin;
                // Solves pin + din * t = pout + dout * u for t. Coming in along +x with offset 2
                // and leaving along +z with offset 3 at the origin, pin is (0, 2), pout is (-3, 0)
                // and t is -3, so the lanes meet at x = -3, z = 2.
                float t = (w.X * dout.Z - w.Z * dout.X) / cross;
                corner = pin + din * t;
            }
            if (MathF.Abs(cross) < 1e-4f) { pts.Add(corner); continue; }
            float lenIn = Vector3.Distance(c[prev], c[i]), lenOut = Vector3.Distance(c[i], c[(i + 1) % n]);
            // Cuts at most 5 m, and at most a quarter of the shorter road, so the cuts at both
            // ends of a road take no more than half of it. A 12 m road gives 3 m.
            float k = Math.Min(5f, Math.Min(lenIn, lenOut) * 0.25f);
            pts.Add(corner - din * k);
            pts.Add(corner + dout * k);
        }
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            // Heights come last, as the points have moved off the given corners and a slope may
            // put them higher or lower.
            net.SurfaceAt(p, 0.5f, 1.5f, out float y);
            pts[i] = new Vector3(p.X, y + StripLift, p.Z);
        }
        return pts.ToArray();
    }

    /// <summary>
    /// Includes the way from the last point back to the first. An empty or single-point path has
    /// length 0.
    /// </summary>
    public static float LoopLength(IReadOnlyList<Vector3> p)
    {
        float len = 0;
        for (int i = 0; i < p.Count; i++) len += Vector3.Distance(p[i], p[(i + 1) % p.Count]);
        return len;
    }

    /// <summary>Followers spread evenly round a loop: the waypoints nearest to equal shares of its length.</summary>
    public static int[] SpreadStarts(IReadOnlyList<Vector3> p, int followers)
    {
        float total = LoopLength(p);
        // cum[i] is the distance from the first waypoint to waypoint i along the path.
        var cum = new float[p.Count];
        for (int i = 1; i < p.Count; i++) cum[i] = cum[i - 1] + Vector3.Distance(p[i - 1], p[i]);
        var starts = new List<int>();
        for (int f = 0; f < followers; f++)
        {
            float target = total * f / followers;
            int best = 0;
            for (int i = 1; i < p.Count; i++) if (MathF.Abs(cum[i] - target) < MathF.Abs(cum[best] - target)) best = i;
            // Two shares can land on one waypoint, which is used once, so fewer starts than
            // followers may come back. Two points 10 m apart with five followers give only two
            // starts. Densify adds waypoints to avoid this for walkers.
            if (!starts.Contains(best)) starts.Add(best);
        }
        return starts.ToArray();
    }

    /// <summary>Cars a loop is laid out for: one per 55 m, at most five.</summary>
    public static int CarsFor(float length) => Math.Clamp((int)(length / 55f), 1, 5);
    /// <summary>
    /// One walker per full 70 m, from one to three: 60 m gives 1, 150 m gives 2 and 1000 m gives 3.
    /// </summary>
    public static int WalkersFor(float length) => Math.Clamp((int)(length / 70f), 1, 3);

    private static LoopPlan CarPlan(string name, Vector3[] points)
    {
        float len = LoopLength(points);
        return new LoopPlan(name, points, false, SpreadStarts(points, CarsFor(len)), len);
    }

    /// <summary>Blocks whose pavement or path carries a walking loop.</summary>
    public static bool HasWalk(Block b) => b.Style is not (BlockStyle.Promenade) && (b.Paved || b.Style is BlockStyle.Park or BlockStyle.Fair or BlockStyle.Lawn or BlockStyle.Woods or BlockStyle.Pines or BlockStyle.Farm or BlockStyle.Huts);

    /// <summary>
    /// Yields a loop round each block that is large enough, then the loops the level lists itself.
    /// k runs on through both, so the names stay unique within a level.
    /// </summary>
    public static IEnumerable<LoopPlan> WalkPlans(LevelCourse L, CourseData data, int index)
    {
        int k = 0;
        foreach (var b in L.Blocks)
        {
            if (!HasWalk(b) || b.Width < 20 || b.Depth < 20) continue;
            float top = LandTop(L, data, (b.MinX + b.MaxX) / 2, (b.MinZ + b.MaxZ) / 2) + (b.Paved ? Block.PavementHeight : 0.03f);
            float i0 = b.WalkInset;
            var pts = new[]
            {
                new Vector3(b.MinX + i0, top, b.MinZ + i0), new Vector3(b.MaxX - i0, top, b.MinZ + i0),
                new Vector3(b.MaxX - i0, top, b.MaxZ - i0), new Vector3(b.MinX + i0, top, b.MaxZ - i0),
            };
            // Turns some loops round so that walkers do not all circle their blocks the same way.
            // k counts only loops already yielded, so adding or removing a block can flip later
            // ones.
            if ((b.Seed + k) % 2 == 1) Array.Reverse(pts);
            var dense = Densify(pts, 16f);
            float len = LoopLength(dense);
            yield return new LoopPlan($"walkLoop{index}_{k++}", dense, true, SpreadStarts(dense, WalkersFor(len)), len);
        }
        foreach (var w in L.WalkLoops ?? Array.Empty<WalkLoop>())
        {
            var dense = Densify(w.Points, 16f);
            float len = LoopLength(dense);
            yield return new LoopPlan($"walkLoop{index}_{k++}", dense, true, SpreadStarts(dense, WalkersFor(len)), len);
        }
    }

    /// <summary>Extra waypoints along long sides, so that walkers can start part-way along them.</summary>
    private static Vector3[] Densify(IReadOnlyList<Vector3> p, float spacing)
    {
        var list = new List<Vector3>();
        for (int i = 0; i < p.Count; i++)
        {
            var a = p[i]; var b = p[(i + 1) % p.Count];
            // The fraction is dropped, so steps are never shorter than the spacing on a side that
            // is split: at 16 m, a 40 m side becomes two steps of 20 m, and a side under 32 m
            // stays whole.
            int n = Math.Max(1, (int)(Vector3.Distance(a, b) / spacing));
            // The end point b is left out because the next side adds it as its own start. Every
            // given corner is kept.
            for (int k = 0; k < n; k++) list.Add(Vector3.Lerp(a, b, k / (float)n));
        }
        return list.ToArray();
    }

    public static IEnumerable<WalkArea> WalkAreas(LevelCourse L, CourseData data)
    {
        foreach (var b in L.Blocks)
        {
            float y = LandTop(L, data, (b.MinX + b.MaxX) / 2, (b.MinZ + b.MaxZ) / 2) + (b.Paved ? Block.PavementHeight : 0f);
            // Open ground can be walked all over. Promenades are listed here because HasWalk turns
            // them down.
            if (b.Style is BlockStyle.Plaza or BlockStyle.Park or BlockStyle.Fair or BlockStyle.Lawn or BlockStyle.Promenade)
            {
                yield return new WalkArea(b.MinX, b.MinZ, b.MaxX, b.MaxZ, y);
                continue;
            }
            if (!HasWalk(b)) continue;
            // Other blocks give a ring of four strips. The first two take the corners and the last
            // two only the stretch between, so none overlap. An unpaved 40 m block has strips 3 m
            // wide, from 4.5 to 7.5 m inside its edge.
            float i0 = b.Paved ? 0f : 4.5f, i1 = b.Paved ? Block.Ring : 7.5f;
            yield return new WalkArea(b.MinX + i0, b.MinZ + i0, b.MaxX - i0, b.MinZ + i1, y);
            yield return new WalkArea(b.MinX + i0, b.MaxZ - i1, b.MaxX - i0, b.MaxZ - i0, y);
            yield return new WalkArea(b.MinX + i0, b.MinZ + i1, b.MinX + i1, b.MaxZ - i1, y);
            yield return new WalkArea(b.MaxX - i1, b.MinZ + i1, b.MaxX - i0, b.MaxZ - i1, y);
        }
        foreach (var w in L.Walkways ?? Array.Empty<WalkArea>()) yield return w;
    }
}
