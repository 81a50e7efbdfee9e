// Fills a block with the buildings, yards, parks or beaches of its style, seeded so that the
// same data always gives the same city.
using System.Numerics;
using Velmo.Game.Play.Course;
using Velmo.Platform;
using Velmo.Platform.Rendering;
using static Velmo.Game.World.City.Props;
using Style = Velmo.Game.World.City.WorldTextures.FacadeStyle;

namespace Velmo.Game.World.City;

/// <summary>
/// Turns one Block into scenery by placing kits, solids and props in the shared Scenery. A caller
/// constructs it and calls Fill, which lays the slab's sides for a paved block, runs the one method
/// that matches the block's style, then adds kerb furniture and finally the ground, cut around the
/// buildings just added. Style methods work inside the inner rectangle IX0..IZ1 on paved ground, or
/// measure from the block's own edges on open ground. Random choices are drawn from the Scenery in
/// call order, so adding, removing or moving a draw can change what comes after it.
/// </summary>
public sealed class BlockFiller
{
    private readonly Scenery s;
    private readonly Block b;
    private readonly float y0;      // the block's foot: land top
    private readonly float top;     // where things stand: the pavement top for paved blocks
    /// <summary>
    /// night is handed on to lamps and buildings; snowy picks pines over trees and changes some
    /// ground materials.
    /// </summary>
    private readonly bool night, snowy;
    /// <summary>
    /// Kerbside asks this about a point just outside each side, to learn whether that side faces a
    /// road.
    /// </summary>
    private readonly Func<Vector3, bool> isRoad;
    private readonly IReadOnlyList<Vector3> keepClear;

    /// <param name="keepClear">Spots where landmarks stand (a parking bay, a barrier) that the filler leaves empty.</param>
    public BlockFiller(Scenery scenery, Block block, float landTop, bool night, bool snowy, Func<Vector3, bool> isRoad, IReadOnlyList<Vector3>? keepClear = null)
    {
        s = scenery; b = block; y0 = landTop; this.night = night; this.snowy = snowy; this.isRoad = isRoad;
        this.keepClear = keepClear ?? Array.Empty<Vector3>();
        // On unpaved blocks top equals y0, so P gives a valid standing height for both kinds of
        // block.
        top = block.Paved ? landTop + Block.PavementHeight : landTop;
    }

    /// <summary>
    /// The inner rectangle is the block less a ring of Block.Ring on each side, which is left as
    /// pavement. A block narrower than two rings makes it inverted, with IX0 above IX1.
    /// </summary>
    private float IX0 => b.MinX + Block.Ring;
    private float IZ0 => b.MinZ + Block.Ring;
    private float IX1 => b.MaxX - Block.Ring;
    private float IZ1 => b.MaxZ - Block.Ring;
    private Vector3 P(float x, float z) => new(x, top, z);

    /// <summary>
    /// Tests a square, not a circle: a spot is refused when some kept point lies within radius on
    /// both x and z. With radius 4.5, a point 4 m off on x and 4 m off on z still blocks it. An
    /// empty list leaves everything clear.
    /// </summary>
    private bool Clear(Vector3 p, float radius) => keepClear.All(k => MathF.Abs(k.X - p.X) > radius || MathF.Abs(k.Z - p.Z) > radius);

    private static readonly Color[] Pastels = { C(250, 226, 200), C(214, 232, 246), C(246, 214, 222), C(222, 244, 214), C(250, 240, 190), C(236, 224, 250), C(255, 255, 255) };
    private static readonly Color[] AwningColours = { C(200, 50, 50), C(40, 110, 170), C(40, 140, 90), C(230, 150, 30), C(130, 60, 140), C(30, 30, 36) };
    private static IReadOnlyList<string> ShopNames => WorldTextures.SignNames;

    /// <summary>
    /// Call once per block, since each call adds its objects to the Scenery again.
    /// </summary>
    public void Fill()
    {
        // Remembers how many buildings stood before this block, so that Skip below yields just the
        // ones this block adds. That relies on the list being only appended to in between.
        int buildings = s.Buildings.Count;
        if (b.Paved) Slab();
        switch (b.Style)
        {
            case BlockStyle.Towers: Towers(); break;
            case BlockStyle.Offices: Offices(); break;
            case BlockStyle.Shops: Perimeter(shops: true, Style.Plaster, Style.Brick); break;
            case BlockStyle.Apartments: Perimeter(shops: false, Style.Brick, Style.Plaster); break;
            case BlockStyle.Houses: Houses(false); break;
            case BlockStyle.Cottages: Houses(true); break;
            case BlockStyle.Warehouses: Warehouses(); break;
            case BlockStyle.Containers: Containers(); break;
            case BlockStyle.Factory: Factory(); break;
            case BlockStyle.Tanks: Tanks(); break;
            case BlockStyle.Plaza: Plaza(); break;
            case BlockStyle.Hotels: Hotels(); break;
            case BlockStyle.Parking: Parking(); break;
            case BlockStyle.Construction: Construction(); break;
            case BlockStyle.Promenade: Promenade(); break;
            case BlockStyle.Park: Park(); break;
            case BlockStyle.Fair: Fair(); break;
            case BlockStyle.Huts: Huts(); break;
            case BlockStyle.Farm: Farm(); break;
            case BlockStyle.Woods: Woods(pines: snowy); break;
            case BlockStyle.Pines: Woods(pines: true); break;
            case BlockStyle.Lawn: Lawn(); break;
        }
        // Promenade places its own lamps and benches, so it is left out here.
        if (b.Paved && b.Style != BlockStyle.Promenade) Kerbside();
        // Comes last because the floor is cut by the footprints of buildings, which must already
        // be registered. Each footprint is the building's x and z bounds, with height ignored.
        if (b.Paved) SlabTop(s.Buildings.Skip(buildings).Select(x => new FloorRect(x.Min.X, x.Min.Z, x.Max.X, x.Max.Z)).ToList());
    }

    // ---- the ground of the block ----

    private Material InteriorMaterial => b.Style switch
    {
        BlockStyle.Houses or BlockStyle.Cottages => snowy ? WorldMaterials.Snow : WorldMaterials.Grass,
        BlockStyle.Plaza => WorldMaterials.Plaza,
        BlockStyle.Warehouses or BlockStyle.Containers or BlockStyle.Factory or BlockStyle.Tanks => WorldMaterials.Concrete,
        BlockStyle.Parking => WorldMaterials.Asphalt,
        BlockStyle.Construction => WorldMaterials.Dirt,
        BlockStyle.Apartments or BlockStyle.Hotels => snowy ? WorldMaterials.Snow : WorldMaterials.Grass,
        _ => WorldMaterials.Pavement,
    };

    /// <summary>
    /// Draws only the kerb faces, leaving the upper surface to SlabTop, while the solid fills the
    /// whole slab from 0.5 m below the land up to top. Collision is therefore in place before
    /// anything is built on it.
    /// </summary>
    private void Slab()
    {
        var id = Matrix4x4.Identity;
        var min = new Vector3(b.MinX, y0 - 0.5f, b.MinZ);
        var max = new Vector3(b.MaxX, top, b.MaxZ);
        // The kerb is drawn from just under the land, which hides the rest of the slab; the UV keeps its old lie.
        const float buried = 0.02f;
        s.Kit(WorldMaterials.Concrete).Box(id, new Vector3(min.X, y0 - buried, min.Z), max, C(214, 212, 206), UvMap.World(4, 4, 0, -(0.5f - buried) / 4), BoxFaces.Sides);
        s.Solid("pavement", (min + max) / 2, max - min);
        // Their kits are made now, so that the city's materials keep the order they are drawn in.
        s.Kit(WorldMaterials.Pavement);
        s.Kit(InteriorMaterial);
    }

    /// <summary>The slab's pavement and inner ground, drawn once the buildings stand: none under them.</summary>
    private void SlabTop(List<FloorRect> buildings)
    {
        var pave = s.Kit(WorldMaterials.Pavement);
        var inner = InteriorMaterial;
        // Splits the rectangle into the pieces no building covers and lays each at the standing
        // height.
        void Floor(MeshKit kit, float x0, float z0, float x1, float z1, float tile)
        {
            foreach (var r in FloorCuts.Uncovered(new FloorRect(x0, z0, x1, z1), buildings))
                kit.Floor(r.MinX, r.MinZ, r.MaxX, r.MaxZ, top, Color.white, tile);
        }
        // One sheet of pavement is enough when the interior uses the same material, or when the
        // inner rectangle would be no more than 1 m across; the second test also keeps inverted
        // rectangles out of the branch below.
        if (inner == WorldMaterials.Pavement || b.Width <= 2 * Block.Ring + 1 || b.Depth <= 2 * Block.Ring + 1)
            Floor(pave, b.MinX, b.MinZ, b.MaxX, b.MaxZ, 3f);
        else
        {
            // Two strips take the full width and the next two fill only the span between them, so
            // the corners are not laid twice and no coplanar faces overlap.
            Floor(pave, b.MinX, b.MinZ, b.MaxX, IZ0, 3f);
            Floor(pave, b.MinX, IZ1, b.MaxX, b.MaxZ, 3f);
            Floor(pave, b.MinX, IZ0, IX0, IZ1, 3f);
            Floor(pave, IX1, IZ0, b.MaxX, IZ1, 3f);
            // Metres covered by one repeat of the texture, chosen by material: 4 for plaza, the
            // texture's own constant for asphalt, 5 for the rest.
            float tile = inner == WorldMaterials.Plaza ? 4f : inner == WorldMaterials.Asphalt ? WorldTextures.AsphaltTile : 5f;
            Floor(s.Kit(inner), IX0, IZ0, IX1, IZ1, tile);
        }
    }

    /// <summary>Lamps, street trees and furniture along the sides of the block that face a road.</summary>
    private void Kerbside()
    {
        bool trees = b.Style is BlockStyle.Shops or BlockStyle.Apartments or BlockStyle.Offices or BlockStyle.Hotels or BlockStyle.Plaza or BlockStyle.Towers or BlockStyle.Houses or BlockStyle.Cottages;
        // Each side: a start, an end, the outward heading (toward the road).
        var sides = new (Vector3 a, Vector3 bb, float outward, Vector3 normal)[]
        {
            (new(b.MinX, top, b.MinZ), new(b.MaxX, top, b.MinZ), 0f, -Vector3.UnitZ),
            (new(b.MaxX, top, b.MinZ), new(b.MaxX, top, b.MaxZ), 90f, Vector3.UnitX),
            (new(b.MaxX, top, b.MaxZ), new(b.MinX, top, b.MaxZ), 180f, Vector3.UnitZ),
            (new(b.MinX, top, b.MaxZ), new(b.MinX, top, b.MinZ), 270f, -Vector3.UnitX),
        };
        // The corners are walked in a loop, so each side ends where the next begins. The table
        // also shows the heading convention used throughout: 0 points to -z, 90 to +x, 180 to +z
        // and 270 to -x.
        foreach (var (a, e, outward, n) in sides)
        {
            // Only one point, 4 m out from the middle of the side, is tested, so a side is
            // furnished or skipped as a whole.
            var mid = (a + e) / 2 + n * 4f;
            if (!isRoad(new Vector3(mid.X, y0, mid.Z))) continue;
            float len = Vector3.Distance(a, e);
            var dir = (e - a) / len;
            // One lamp per full 24 m, at least one, each centred in its share of the side. A 60 m
            // side gets two, at 15 m and 45 m.
            int lamps = Math.Max(1, (int)(len / 24f));
            for (int i = 0; i < lamps; i++)
            {
                float t = (i + 0.5f) / lamps * len;
                Lamp(s, a + dir * t - n * 0.6f, outward, night);
                if (trees && len > 20)
                {
                    // Trees stand halfway between lamps. The last one always lands level with the
                    // end corner, so the distance check drops it: on the 60 m side the candidates
                    // are 30 m and 60 m, and only the first is planted.
                    var tp = a + dir * (t + len / lamps / 2) - n * 1.0f;
                    if (Vector3.Distance(tp, a) > 3 && Vector3.Distance(tp, e) > 3)
                    {
                        if (snowy) Pine(s, tp, 0.7f, snowy: true);
                        else Tree(s, tp, 0.8f);
                    }
                }
            }
            // The length is tested first, so short sides spend no random draw, and the range of 4
            // to len - 4 keeps the prop away from the corners.
            if (len > 30 && s.Chance(0.5f)) Hydrant(s, a + dir * s.Range(4, len - 4) - n * 0.7f);
            if (len > 30 && s.Chance(0.5f)) Bin(s, a + dir * s.Range(4, len - 4) - n * 0.7f);
            // The alternatives form one pattern after "is", so the length, the chance and the
            // style must all hold. The chance is drawn before the style is looked at, so long
            // sides of other styles spend that draw too.
            if (len > 40 && s.Chance(0.3f) && b.Style is BlockStyle.Shops or BlockStyle.Offices or BlockStyle.Towers or BlockStyle.Hotels)
                BusStop(s, a + dir * (len * 0.7f) - n * 3.3f, outward + 180f);
        }
    }

    // ---- city ----

    private Color Tint(params Color[] from) => s.Pick(from);

    private void Towers()
    {
        float w = IX1 - IX0, d = IZ1 - IZ0;
        // An interior longer than 44 m on either axis is cut across its longer axis into two lots
        // with a 6 m passage between them.
        bool split = Math.Max(w, d) > 44;
        var lots = new List<(float x0, float z0, float x1, float z1)>();
        if (!split) lots.Add((IX0, IZ0, IX1, IZ1));
        else if (w >= d) { float m = IX0 + w / 2; lots.Add((IX0, IZ0, m - 3, IZ1)); lots.Add((m + 3, IZ0, IX1, IZ1)); }
        else { float m = IZ0 + d / 2; lots.Add((IX0, IZ0, IX1, m - 3)); lots.Add((IX0, m + 3, IX1, IZ1)); }
        foreach (var (x0, z0, x1, z1) in lots)
        {
            // Rounds each footprint down to a multiple of 3 m after reserving 2 m, so that at
            // least 1 m stays free on each side once it is centred. A 28 m lot gives 26 / 3, cut
            // to 8, so 24 m.
            float lw = MathF.Floor((x1 - x0 - 2) / 3) * 3, ld = MathF.Floor((z1 - z0 - 2) / 3) * 3;
            float cx = (x0 + x1) / 2, cz = (z0 + z1) / 2;
            var style = s.Chance(0.55f) ? Style.Glass : Style.Office;
            var tint = style == Style.Glass ? Tint(C(255, 255, 255), C(220, 236, 255), C(210, 240, 236), C(236, 226, 255)) : Tint(C(255, 255, 255), C(250, 240, 224), C(230, 230, 236));
            int floors = 12 + s.Pick(15);
            Buildings.Tower(s, cx - lw / 2, cz - ld / 2, cx + lw / 2, cz + ld / 2, top, floors, style, tint, night);
        }
        // Furnishes the passage between the towers: a bench in its middle and a tree a quarter of
        // the block's length to either side, along the passage.
        if (split)
        {
            var c = new Vector3((IX0 + IX1) / 2, top, (IZ0 + IZ1) / 2);
            if (w >= d) { Tree(s, c + new Vector3(0, 0, -d / 4), 0.8f); Tree(s, c + new Vector3(0, 0, d / 4), 0.8f); Bench(s, c, 90); }
            else { Tree(s, c + new Vector3(-w / 4, 0, 0), 0.8f); Tree(s, c + new Vector3(w / 4, 0, 0), 0.8f); Bench(s, c, 0); }
        }
    }

    private void Offices()
    {
        float w = IX1 - IX0, d = IZ1 - IZ0;
        var style = s.Pick(new[] { Style.Office, Style.Brick, Style.Glass });
        var tint = Tint(C(255, 255, 255), C(245, 236, 220), C(230, 236, 244));
        // The same 3 m rounding as in Towers, here for the whole interior.
        float lw = MathF.Floor((w - 2) / 3) * 3, ld = MathF.Floor((d - 2) / 3) * 3;
        float cx = (IX0 + IX1) / 2, cz = (IZ0 + IZ1) / 2;
        // Only the x axis is ever divided; a block that is deep but not wide keeps a single
        // building.
        if (w > 36 && d > 20)
        {
            // Each wing is a multiple of 3 m and the gap between them is at least 6 m. For w = 40,
            // lw is 36 and half is 15, leaving a gap of 6; for w = 43, lw is 39, half is still 15
            // and the gap is 9.
            float half = MathF.Floor((lw - 6) / 6) * 3;
            Buildings.MidRise(s, cx - lw / 2, cz - ld / 2, cx - lw / 2 + half, cz + ld / 2, top, 6 + s.Pick(5), style, tint, true, night);
            Buildings.MidRise(s, cx + lw / 2 - half, cz - ld / 2, cx + lw / 2, cz + ld / 2, top, 5 + s.Pick(6), s.Pick(new[] { Style.Office, Style.Brick }), Tint(C(255, 255, 255), C(240, 232, 220)), true, night);
        }
        else Buildings.MidRise(s, cx - lw / 2, cz - ld / 2, cx + lw / 2, cz + ld / 2, top, 6 + s.Pick(6), style, tint, true, night);
    }

    /// <summary>A ring of buildings round a courtyard, shops on the ground floor where wanted.</summary>
    private void Perimeter(bool shops, Style a, Style c)
    {
        // Rows are at most 12 m deep and leave at least 2 m between opposite rows. A short side of
        // 20 m gives min(12, 9) = 9.
        float depth = Math.Min(12f, Math.Min(IX1 - IX0, IZ1 - IZ0) / 2 - 1);
        // Rows under 6 m deep, which means a short side below 14 m, are too thin for a ring, so
        // the interior gets office buildings instead. They take their own styles, not a and c.
        if (depth < 6) { Offices(); return; }
        // North and south rows run the full width; east and west rows fill between them.
        void Row(float x0, float z0, float x1, float z1, bool alongX, float facing)
        {
            float len = alongX ? x1 - x0 : z1 - z0;
            float pos = 0;
            // Cuts the row into buildings until it is full. A row shorter than 6 m from the start
            // gets none.
            while (len - pos >= 6)
            {
                float seg = MathF.Min(len - pos, 3 * (3 + s.Pick(4)));
                // Widens the building to the end of the row when what is left would be under 6 m,
                // so no stub or gap remains. With 12 m left and a pick of 9, the remainder would
                // be 3, so the building takes all 12.
                if (len - pos - seg < 6) seg = len - pos;
                int floors = 2 + s.Pick(4);
                var style = s.Chance(0.5f) ? a : c;
                var tint = style == Style.Brick ? Tint(C(255, 255, 255), C(240, 220, 210), C(220, 200, 190)) : s.Pick(Pastels);
                float bx0 = alongX ? x0 + pos : x0, bz0 = alongX ? z0 : z0 + pos;
                float bx1 = alongX ? x0 + pos + seg : x1, bz1 = alongX ? z1 : z0 + pos + seg;
                Buildings.MidRise(s, bx0, bz0, bx1, bz1, top, floors, style, tint, shops, night);
                // Frontages under 9 m, which arise only as the tail of a row, get no awning or
                // sign.
                if (shops && seg >= 9)
                {
                    var fm = CoursePoint.HeadingToForward(facing);
                    // Finds the middle of the wall on the street side. Matching a float against
                    // constants works because Row is called with exactly 0, 180, 270 and 90; the
                    // last arm stands for 270.
                    Vector3 wall = facing switch
                    {
                        0 => new((bx0 + bx1) / 2, top, bz0),
                        90 => new(bx1, top, (bz0 + bz1) / 2),
                        180 => new((bx0 + bx1) / 2, top, bz1),
                        _ => new(bx0, top, (bz0 + bz1) / 2),
                    };
                    // One colour is shared by the awning and the sign, so they read as the same
                    // shop.
                    var col = s.Pick(AwningColours);
                    Buildings.Awning(s, wall, facing, Math.Min(seg - 2, 7), col);
                    // The sign is pushed 0.22 m out along the facing direction so that it stands
                    // proud of the wall.
                    Buildings.WallSign(s, wall + new Vector3(0, 4.9f, 0) + fm * 0.22f, facing, s.Pick(ShopNames), col, night);
                }
                pos += seg;
            }
        }
        Row(IX0, IZ0, IX1, IZ0 + depth, true, 0);
        Row(IX0, IZ1 - depth, IX1, IZ1, true, 180);
        // The side rows start and stop one depth in, because the two full-width rows already
        // occupy the corners.
        Row(IX0, IZ0 + depth, IX0 + depth, IZ1 - depth, false, 270);
        Row(IX1 - depth, IZ0 + depth, IX1, IZ1 - depth, false, 90);
        var court = new Vector3((IX0 + IX1) / 2, top, (IZ0 + IZ1) / 2);
        // The courtyard must be more than 6 m across both ways to hold the tree. A short side of
        // 32 m leaves 32 - 24 = 8 and qualifies.
        if (IX1 - IX0 - 2 * depth > 6 && IZ1 - IZ0 - 2 * depth > 6) Tree(s, court, 1.1f, collide: false);
    }

    private void Hotels()
    {
        float w = IX1 - IX0, d = IZ1 - IZ0;
        bool alongX = w >= d;
        // One hotel per full 30 m of the longer side, at least one, and the side is then shared
        // equally.
        int n = Math.Max(1, (int)((alongX ? w : d) / 30));
        for (int i = 0; i < n; i++)
        {
            float len = (alongX ? w : d) / n;
            // Leaves at least 6 m between neighbours, with the width rounded down to a multiple of
            // 3. A 65 m side holds two slots of 32.5 m, so each hotel is 24 m wide. Depth stops at
            // 15 m, or at the cross size less 10.
            float hw = MathF.Floor((len - 6) / 3) * 3, hd = Math.Min(15f, (alongX ? d : w) - 10);
            float c0 = (alongX ? IX0 : IZ0) + len * (i + 0.5f);
            var foot = alongX ? P(c0, (IZ0 + IZ1) / 2) : P((IX0 + IX1) / 2, c0);
            float heading = alongX ? (s.Chance(0.5f) ? 0 : 180) : (s.Chance(0.5f) ? 90 : 270);
            // The heading turns the hotel; its width always runs along the block.
            Buildings.Hotel(s, foot, heading, hw, hd, 5 + s.Pick(6), s.Pick(Pastels), night);
        }
        foreach (var corner in Corners(2.5f)) Palm(s, corner, 0.9f);
    }

    /// <summary>
    /// Corners of the inner rectangle at standing height; a positive inset moves them toward the
    /// middle.
    /// </summary>
    private IEnumerable<Vector3> Corners(float inset)
    {
        yield return P(IX0 + inset, IZ0 + inset);
        yield return P(IX1 - inset, IZ0 + inset);
        yield return P(IX1 - inset, IZ1 - inset);
        yield return P(IX0 + inset, IZ1 - inset);
    }

    private void Plaza()
    {
        var c = P((IX0 + IX1) / 2, (IZ0 + IZ1) / 2);
        Landmarks.Fountain(s, c, 1.2f, night);
        float rx = (IX1 - IX0) / 2 - 4, rz = (IZ1 - IZ0) / 2 - 4;
        // Eight planters sit 45 degrees apart on an ellipse that follows the block's proportions.
        // Benches use a smaller ellipse and are turned by 0.4 rad, about 23 degrees, which puts
        // them roughly between the planters.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var p = c + new Vector3(MathF.Cos(a) * rx * 0.8f, 0, MathF.Sin(a) * rz * 0.8f);
            s.Kit(WorldMaterials.Concrete).Box(Matrix4x4.Identity, p - new Vector3(1.2f, 0, 1.2f), p + new Vector3(1.2f, 0.5f, 1.2f), C(200, 196, 186), UvMap.World(2, 2), BoxFaces.NoBottom);
            // Planted 0.5 m up, on the upper face of the planter box.
            if (snowy) Pine(s, p + new Vector3(0, 0.5f, 0), 0.7f, true); else Tree(s, p + new Vector3(0, 0.5f, 0), 0.85f);
            Bench(s, c + new Vector3(MathF.Cos(a + 0.4f) * rx * 0.5f, 0, MathF.Sin(a + 0.4f) * rz * 0.5f), a * 180 / MathF.PI + 90);
        }
        // A kiosk on one corner.
        var k = P(IX1 - 5, IZ0 + 5);
        Buildings.Hut(s, k, 225, s.Pick(AwningColours));
    }

    private void Parking()
    {
        float w = IX1 - IX0, d = IZ1 - IZ0;
        var paint = s.Kit(WorldMaterials.Painted);
        bool rowsAlongX = w >= d;
        float rowLen = rowsAlongX ? w : d, across = rowsAlongX ? d : w;
        // Rows are 14 m apart, at least one. An interior 30 m across gives 28 / 14 = 2 rows, with
        // centres 7 m and 21 m from its edge.
        int rows = Math.Max(1, (int)((across - 2) / 14));
        for (int r = 0; r < rows; r++)
        {
            float rc = (rowsAlongX ? IZ0 : IX0) + 2 + 5 + r * 14;
            int bays = (int)((rowLen - 4) / 3);
            // Runs one step past the bays because each bay needs a line on both sides: 40 m of row
            // makes 12 bays and 13 lines. The last step paints but never parks.
            for (int k = 0; k <= bays; k++)
            {
                float along = (rowsAlongX ? IX0 : IZ0) + 2 + k * 3;
                var a = rowsAlongX ? P(along, rc - 2.6f) : P(rc - 2.6f, along);
                var e = rowsAlongX ? P(along + 0.12f, rc + 2.6f) : P(rc + 2.6f, along + 0.12f);
                // Raised 1 cm above the ground so that the paint does not flicker against the
                // surface in the same plane.
                paint.Floor(Math.Min(a.X, e.X), Math.Min(a.Z, e.Z), Math.Max(a.X, e.X), Math.Max(a.Z, e.Z), top + 0.01f, C(236, 236, 230));
                var spot = rowsAlongX ? P(along + 1.5f, rc) : P(rc, along + 1.5f);
                // The chance is drawn before the kept spots are checked, so a refused bay still
                // spends that draw but not the one for the car's heading.
                if (k < bays && s.Chance(0.6f) && Clear(spot, 4.5f))
                {
                    ParkedCar(s, spot, rowsAlongX ? (s.Chance(0.5f) ? 0 : 180) : (s.Chance(0.5f) ? 90 : 270));
                }
            }
        }
        foreach (var c in Corners(1.5f)) Lamp(s, c, 45, night);
    }

    private void Construction()
    {
        var id = Matrix4x4.Identity;
        // Site fence of striped boards, with a gap for the gate on the north side.
        var hz = s.Kit(WorldMaterials.Hazard);
        // Raises one straight run of fence between two points, with the box's local z turned along
        // the run. Runs under 0.5 m are dropped, which also keeps the division by len away from
        // zero.
        void Board(Vector3 a, Vector3 e)
        {
            var dvec = e - a; float len = dvec.Length(); if (len < 0.5f) return;
            var m = At((a + e) / 2, CoursePoint.ForwardToHeading(dvec / len));
            hz.Box(m, new Vector3(-0.08f, 0, -len / 2), new Vector3(0.08f, 1.8f, len / 2), Color.white, UvMap.World(1.5f, 1.5f), BoxFaces.NoBottom);
            s.Solid("prop", m, new Vector3(-0.1f, 0, -len / 2), new Vector3(0.1f, 1.8f, len / 2));
        }
        // The fence stands 2 m outside the inner rectangle, on the pavement ring.
        float x0 = IX0 - 2, x1 = IX1 + 2, z0 = IZ0 - 2, z1 = IZ1 + 2;
        float gate = (x0 + x1) / 2;
        Board(P(x0, z0), P(gate - 5, z0)); Board(P(gate + 5, z0), P(x1, z0));
        Board(P(x1, z0), P(x1, z1)); Board(P(x1, z1), P(x0, z1)); Board(P(x0, z1), P(x0, z0));
        // A concrete frame going up: columns and two floor slabs.
        var conc = s.Kit(WorldMaterials.Concrete);
        // The frame takes the rear part of the site, leaving the front near the gate for cones,
        // crates and the heap. It is skipped unless it would exceed 8 m both ways.
        float fx0 = IX0 + 4, fx1 = IX1 - 4, fz0 = (IZ0 + IZ1) / 2 - 2, fz1 = IZ1 - 4;
        if (fx1 - fx0 > 8 && fz1 - fz0 > 8)
        {
            // Steps of a third and a half give four columns by three. The 0.1 m of slack keeps
            // accumulated rounding from losing the last column.
            for (float x = fx0; x <= fx1 + 0.1f; x += (fx1 - fx0) / 3)
                for (float z = fz0; z <= fz1 + 0.1f; z += (fz1 - fz0) / 2)
                    conc.Box(id, P(x - 0.4f, z - 0.4f), P(x + 0.4f, z + 0.4f) + new Vector3(0, 9, 0), C(190, 190, 186), UvMap.World(3, 3), BoxFaces.Sides);
            for (int f = 1; f <= 2; f++)
                conc.Box(id, P(fx0 - 0.6f, fz0 - 0.6f) + new Vector3(0, f * 4.5f - 0.4f, 0), P(fx1 + 0.6f, fz1 + 0.6f) + new Vector3(0, f * 4.5f, 0), C(200, 200, 196), UvMap.World(4, 4));
            // One solid covers the whole frame, including the open space between the columns; the
            // extra 1.2 m matches the 0.6 m overhang of the slabs on each side.
            s.Solid("building", (P(fx0, fz0) + P(fx1, fz1)) / 2 + new Vector3(0, 4.5f, 0), new Vector3(fx1 - fx0 + 1.2f, 9, fz1 - fz0 + 1.2f));
        }
        // Five cones 2 m apart span from 4 m left to 4 m right of the gate's middle, inside its 10
        // m opening.
        for (int i = 0; i < 5; i++) Cone(s, P(gate - 4 + i * 2, z0 + 1.5f));
        Crate(s, P(IX0 + 3, IZ0 + 4), 1.4f, 10);
        Crate(s, P(IX0 + 5, IZ0 + 4.5f), 1.1f, 35);
        s.Kit(WorldMaterials.Dirt).Ball(id, P(IX1 - 6, IZ0 + 6), new Vector3(4, 2, 3.5f), C(190, 160, 120), jitter: 0.2f);
        s.Solid("prop", P(IX1 - 6, IZ0 + 6) + new Vector3(0, 0.8f, 0), new Vector3(6, 1.6f, 5));
    }

    private void Promenade()
    {
        bool alongX = b.Width >= b.Depth;
        float len = alongX ? b.Width : b.Depth;
        // One bench and lamp per full 22 m, measured over the whole block and not the inner
        // rectangle. Each bench is centred in its share, with its lamp 5 m further along.
        int n = Math.Max(1, (int)(len / 22));
        for (int i = 0; i < n; i++)
        {
            float t = (i + 0.5f) / n;
            var p = alongX ? P(b.MinX + t * b.Width, (b.MinZ + b.MaxZ) / 2) : P((b.MinX + b.MaxX) / 2, b.MinZ + t * b.Depth);
            Lamp(s, p + (alongX ? new Vector3(5, 0, 0) : new Vector3(0, 0, 5)), alongX ? 0 : 90, night);
            Bench(s, p, alongX ? 0 : 90);
        }
    }

    // ---- dwellings ----

    private void Houses(bool cottages)
    {
        float w = IX1 - IX0, d = IZ1 - IZ0;
        const float lot = 14f, setback = 3.5f;
        var walls = cottages ? new[] { C(196, 120, 90), C(230, 220, 200), C(170, 110, 80), C(240, 236, 226) } : Pastels;
        // Lines houses up along one edge, given with its ends in ascending order; equal z at both
        // ends means it runs along x. A 50 m edge has room for 3 plots of 14 m, which are spread
        // to 16.7 m each.
        void Side(float x0, float z0, float x1, float z1, float facing)
        {
            bool alongX = MathF.Abs(z1 - z0) < 0.01f;
            float len = alongX ? x1 - x0 : z1 - z0;
            int n = Math.Max(1, (int)(len / lot));
            for (int i = 0; i < n; i++)
            {
                float t = (i + 0.5f) / n;
                var f = CoursePoint.HeadingToForward(facing);
                var edge = alongX ? P(x0 + t * len, z0) : P(x0, z0 + t * len);
                float hw = s.Range(8, 10), hd = s.Range(7, 9);
                // Adding half the random depth keeps the front 3.5 m behind the edge whatever the
                // house's size.
                var foot = edge - f * (setback + hd / 2);
                Buildings.House(s, foot, facing, hw, hd, 1 + s.Pick(2), s.Pick(walls), cottages);
                // A garden tree beside the house and a parked car on the drive.
                var side = new Vector3(-f.Z, 0, f.X);
                if (cottages) Pine(s, foot + side * (hw / 2 + 2.5f) - f * 2, s.Range(0.8f, 1.1f), snowy); else Tree(s, foot + side * (hw / 2 + 2.5f) - f * 2, s.Range(0.7f, 1f));
                if (s.Chance(0.45f)) ParkedCar(s, edge - f * 2.8f - side * (hw / 2 + 1.5f), facing + 180);
            }
        }
        Side(IX0, IZ0, IX1, IZ0, 0);
        Side(IX0, IZ1, IX1, IZ1, 180);
        // Side rows need more than 38 m of depth, and start one plot in from each end so that they
        // stay clear of the corner houses.
        if (d > 2 * lot + 10) { Side(IX0, IZ0 + lot, IX0, IZ1 - lot, 270); Side(IX1, IZ0 + lot, IX1, IZ1 - lot, 90); }
        // Back gardens: hedges between the plots, a few trees.
        Props.Hedge(s, P(IX0 + 14, (IZ0 + IZ1) / 2), P(IX1 - 14, (IZ0 + IZ1) / 2), 1.2f);
        // Set 6 m off the centre line, where the hedge runs.
        if (w > 40 && d > 40) { var c = P((IX0 + IX1) / 2, (IZ0 + IZ1) / 2 + 6); if (cottages) Pine(s, c, 1.2f, snowy); else Tree(s, c, 1.2f); }
    }

    // ---- industry ----

    private void Warehouses()
    {
        float w = IX1 - IX0, d = IZ1 - IZ0;
        bool alongX = w >= d;
        // Sheds are at most 26 m deep and start 2 m from the low edge, which leaves at least 10 m
        // of yard on the far side.
        float len = (alongX ? w : d) - 4, dep = Math.Min(26f, (alongX ? d : w) - 12);
        int n = len > 70 ? 2 : 1;
        for (int i = 0; i < n; i++)
        {
            float seg = len / n;
            float c0 = (alongX ? IX0 : IZ0) + 2 + seg * (i + 0.5f);
            var foot = alongX ? P(c0, IZ0 + 2 + dep / 2) : P(IX0 + 2 + dep / 2, c0);
            // Points the sheds at the yard, toward +z or +x.
            float heading = alongX ? 180 : 90;
            Buildings.Shed(s, foot, heading, seg - 4, dep, s.Range(8, 11), s.Pick(new[] { C(120, 150, 190), C(200, 110, 90), C(150, 180, 150), C(220, 220, 214) }));
        }
        // Yard in front of the doors: pallets, crates and a container or two.
        for (int i = 0; i < 6; i++)
        {
            // The crates fall 3 to 8 m from the far edge, always within the 10 m the sheds leave
            // free.
            var p = alongX ? P(s.Range(IX0 + 4, IX1 - 4), s.Range(IZ1 - 8, IZ1 - 3)) : P(s.Range(IX1 - 8, IX1 - 3), s.Range(IZ0 + 4, IZ1 - 4));
            Crate(s, p, s.Range(0.9f, 1.5f), s.Range(0, 90));
        }
    }

    private static readonly Color[] ContainerColours = { C(200, 60, 50), C(40, 90, 160), C(50, 140, 90), C(230, 150, 40), C(150, 150, 156), C(120, 70, 40), C(30, 120, 140) };

    private void Containers()
    {
        float w = IX1 - IX0, d = IZ1 - IZ0;
        bool alongX = w >= d;
        // Rows repeat every 7 m and columns every 13 m, which leaves lanes around stacks of 2.5 by
        // 12.1 m.
        int rows = Math.Max(1, (int)(((alongX ? d : w) - 2) / 7));
        for (int r = 0; r < rows; r++)
        {
            float rc = (alongX ? IZ0 : IX0) + 3.5f + r * 7;
            int cols = (int)(((alongX ? w : d) - 2) / 13);
            for (int c = 0; c < cols; c++)
            {
                // Leaves about one slot in seven empty, before any other draw is made for it.
                if (s.Chance(0.15f)) continue;
                float cc = (alongX ? IX0 : IZ0) + 1 + 6.5f + c * 13;
                var foot = alongX ? P(cc, rc) : P(rc, cc);
                int height = 1 + s.Pick(3);
                for (int k = 0; k < height; k++)
                    Container(s, foot + new Vector3(0, k * 2.6f, 0), alongX ? 90 : 0, s.Pick(ContainerColours));
                // A whole stack shares one solid. Three containers give a height of 7.8 m centred
                // at 3.9 m. The size is stated for an unturned container and the heading then
                // turns it.
                s.Solid("prop", foot + new Vector3(0, height * 1.3f, 0), new Vector3(2.5f, height * 2.6f, 12.1f), alongX ? 90 : 0);
            }
        }
    }

    private void Factory()
    {
        float w = IX1 - IX0, d = IZ1 - IZ0;
        bool alongX = w >= d;
        // The shed takes 60% of the longer side, and the rest becomes the yard.
        float sw = (alongX ? w : d) * 0.6f, sd = (alongX ? d : w) - 10;
        var shedFoot = alongX ? P(IX0 + sw / 2 + 2, (IZ0 + IZ1) / 2) : P((IX0 + IX1) / 2, IZ0 + sw / 2 + 2);
        Buildings.Shed(s, shedFoot, alongX ? 180 : 90, sw, sd, 12, C(190, 180, 160));
        // The exact middle of the strip the shed leaves free. With w = 60 the shed spans 2 to 38,
        // and 60 - 12 + 1 = 49 lies halfway between 38 and 60.
        var yard = alongX ? P(IX1 - (w - sw) / 2 + 1, (IZ0 + IZ1) / 2) : P((IX0 + IX1) / 2, IZ1 - (d - sw) / 2 + 1);
        // The chimney and the tank go to opposite sides of the yard's centre so that they stay
        // apart.
        Buildings.Chimney(s, yard + (alongX ? new Vector3(0, 0, -d / 4) : new Vector3(-w / 4, 0, 0)), s.Range(28, 40));
        Buildings.Tank(s, yard + (alongX ? new Vector3(0, 0, d / 5) : new Vector3(w / 5, 0, 0)), 4, 9, C(220, 222, 226));
        // Pipes from the tank to the shed.
        var paint = s.Kit(WorldMaterials.Painted);
        var from = yard + new Vector3(0, 6, 0);
        var to = shedFoot + new Vector3(0, 6, 0);
        // The run is level, 6 m up, from above the yard's centre to the shed's centre, so its far
        // end is hidden within the shed. Both pipes share one transform whose local z follows this
        // line.
        var dv = to - from; float len = dv.Length();
        var m = At((from + to) / 2, CoursePoint.ForwardToHeading(dv / len));
        paint.Box(m, new Vector3(-0.35f, -0.35f, -len / 2), new Vector3(0.35f, 0.35f, len / 2), C(170, 120, 60), UvMap.Stretch);
        paint.Box(m, new Vector3(-0.3f, 0.6f, -len / 2), new Vector3(0.3f, 1.2f, len / 2), C(120, 130, 140), UvMap.Stretch);
    }

    private void Tanks()
    {
        float w = IX1 - IX0, d = IZ1 - IZ0;
        // The grid has one cell per full 16 m on each axis, at least one, with a tank in the
        // middle of each. A width of 50 m makes three cells, centred at about 8.3, 25 and 41.7 m.
        int nx = Math.Max(1, (int)(w / 16)), nz = Math.Max(1, (int)(d / 16));
        for (int i = 0; i < nx; i++)
            for (int k = 0; k < nz; k++)
            {
                var foot = P(IX0 + w * (i + 0.5f) / nx, IZ0 + d * (k + 0.5f) / nz);
                Buildings.Tank(s, foot, s.Range(4.5f, 6.5f), s.Range(8, 13), s.Pick(new[] { C(236, 236, 236), C(220, 226, 232), C(240, 230, 200) }));
            }
    }

    // ---- grounds ----

    /// <summary>The path round an unpaved ground, 6 m in from its edge.</summary>
    private void Path(Material mat)
    {
        // The band runs from 4.5 to 7.5 m inside the edge. OnPath repeats these two numbers and
        // AlongPath follows the 6 m line between them, so the three must change together.
        float i0 = 4.5f, i1 = 7.5f;
        var k = s.Kit(mat);
        // Lies a little above the land, and above the 0.02 m used for the floors in Fair and Farm.
        float y = y0 + 0.025f;
        k.Floor(b.MinX + i0, b.MinZ + i0, b.MaxX - i0, b.MinZ + i1, y, Color.white, 4);
        k.Floor(b.MinX + i0, b.MaxZ - i1, b.MaxX - i0, b.MaxZ - i0, y, Color.white, 4);
        k.Floor(b.MinX + i0, b.MinZ + i1, b.MinX + i1, b.MaxZ - i1, y, Color.white, 4);
        k.Floor(b.MaxX - i1, b.MinZ + i1, b.MaxX - i0, b.MaxZ - i1, y, Color.white, 4);
    }

    private bool OnPath(Vector3 p, float margin = 1.5f)
    {
        // The distance to the nearest edge decides. With the default margin, anything more than 3
        // m and less than 9 m in counts as on the path.
        float dx = Math.Min(p.X - b.MinX, b.MaxX - p.X), dz = Math.Min(p.Z - b.MinZ, b.MaxZ - p.Z);
        float edge = Math.Min(dx, dz);
        return edge > 4.5f - margin && edge < 7.5f + margin;
    }

    /// <summary>
    /// Picks a random ground point off the path, at least inset from each edge. After 12 misses it
    /// settles for the block's centre, which is not tested. The number of draws varies with the
    /// misses. An inset of 2 also allows the narrow strip outside the path, while 9 or more keeps
    /// to the middle.
    /// </summary>
    private Vector3 Scatter(float inset)
    {
        for (int tries = 0; tries < 12; tries++)
        {
            var p = new Vector3(s.Range(b.MinX + inset, b.MaxX - inset), y0, s.Range(b.MinZ + inset, b.MaxZ - inset));
            if (!OnPath(p)) return p;
        }
        return new Vector3((b.MinX + b.MaxX) / 2, y0, (b.MinZ + b.MaxZ) / 2);
    }

    private void Park()
    {
        Path(WorldMaterials.Plaza);
        float area = b.Width * b.Depth;
        int trees = (int)(area / 260);
        for (int i = 0; i < trees; i++) Tree(s, Scatter(2), s.Range(0.8f, 1.3f), autumn: s.Chance(0.15f));
        // Benches and lamps along the path.
        float len = 2 * (b.Width + b.Depth - 24);
        int n = Math.Max(4, (int)(len / 30));
        for (int i = 0; i < n; i++)
        {
            var (p, heading) = AlongPath(i / (float)n);
            // The walk keeps the middle of the park at heading + 90, so benches go to the inner
            // side facing out to the path, and lamps, at every second stop, to the outer side
            // facing in.
            Bench(s, p + CoursePoint.HeadingToForward(heading + 90) * 2.4f, heading + 270);
            if (i % 2 == 0) Lamp(s, p + CoursePoint.HeadingToForward(heading - 90) * 2.2f, heading + 90, night);
        }
        if (b.Width > 50 && b.Depth > 50) Landmarks.Fountain(s, new Vector3((b.MinX + b.MaxX) / 2, y0, (b.MinZ + b.MaxZ) / 2), 1f, night);
        // Flower beds.
        for (int i = 0; i < 4; i++)
        {
            // With an inset of 10 and a half width of 1.6 m, a bed stays clear of the path, which
            // ends at 7.5 m.
            var p = Scatter(10);
            var col = s.Pick(new[] { C(230, 80, 120), C(250, 210, 60), C(150, 90, 200), C(250, 250, 250) });
            s.Kit(WorldMaterials.Painted).Box(Matrix4x4.Identity, p - new Vector3(1.6f, 0, 1.0f), p + new Vector3(1.6f, 0.35f, 1.0f), col, UvMap.Stretch, BoxFaces.NoBottom);
        }
    }

    /// <summary>A point at fraction <paramref name="t"/> round the path, and the heading of walking along it.</summary>
    private (Vector3, float) AlongPath(float t)
    {
        // Expects t from 0 to 1, starting at the low x, low z corner. Each test takes off one
        // side's length: with w = 50 and d = 30, t = 0.4 gives u = 64, which is 14 m down the
        // second side, heading 180. At t = 1 it is back at the start.
        float x0 = b.MinX + 6, x1 = b.MaxX - 6, z0 = b.MinZ + 6, z1 = b.MaxZ - 6;
        float w = x1 - x0, d = z1 - z0, per = 2 * (w + d);
        float u = t * per;
        if (u < w) return (new Vector3(x0 + u, y0, z0), 90);
        u -= w; if (u < d) return (new Vector3(x1, y0, z0 + u), 180);
        u -= d; if (u < w) return (new Vector3(x1 - u, y0, z1), 270);
        u -= w; return (new Vector3(x0, y0, z1 - u), 0);
    }

    private void Fair()
    {
        Path(WorldMaterials.Plaza);
        s.Kit(WorldMaterials.Plaza).Floor(b.MinX + 12, b.MinZ + 12, b.MaxX - 12, b.MaxZ - 12, y0 + 0.02f, Color.white, 4);
        for (int i = 0; i < 6; i++)
        {
            // The 0.3 shifts the huts along so that the first does not sit on the starting corner.
            // They stand on the inner side and face the path.
            var (p, heading) = AlongPath((i + 0.3f) / 6f);
            Buildings.Hut(s, p + CoursePoint.HeadingToForward(heading + 90) * 4.2f, heading + 270, s.Pick(AwningColours));
        }
        for (int i = 0; i < 6; i++) Tree(s, Scatter(2), s.Range(0.8f, 1.1f));
    }

    private void Huts()
    {
        var cols = new[] { C(240, 90, 90), C(80, 170, 220), C(250, 210, 70), C(120, 200, 130), C(240, 150, 200), C(250, 250, 250) };
        bool alongX = b.Width >= b.Depth;
        float len = alongX ? b.Width : b.Depth;
        // May be zero on a block under 9 m long; the loop is then skipped and the division by huts
        // never happens.
        int huts = (int)(len / 9);
        for (int i = 0; i < huts; i++)
        {
            float t = (i + 0.5f) / huts;
            // The row stands 3 m in, between the edge and the path, with each hut turned toward
            // the path.
            var p = alongX ? new Vector3(b.MinX + t * b.Width, y0, b.MinZ + 3) : new Vector3(b.MinX + 3, y0, b.MinZ + t * b.Depth);
            Buildings.Hut(s, p, alongX ? 180 : 90, cols[i % cols.Length]);
        }
        Path(WorldMaterials.Planks);
        int umbrellas = (int)(b.Width * b.Depth / 180);
        for (int i = 0; i < umbrellas; i++)
        {
            var p = Scatter(9);
            Umbrella(s, p, s.Pick(cols));
            Lounger(s, p + new Vector3(1.2f, 0, 0.6f), s.Range(0, 360));
        }
        for (int i = 0; i < umbrellas / 2; i++) Palm(s, Scatter(9), s.Range(0.8f, 1.1f));
    }

    private void Farm()
    {
        Path(WorldMaterials.Dirt);
        var paint = s.Kit(WorldMaterials.Painted);
        var dirt = s.Kit(WorldMaterials.Dirt);
        // An inset of 8 m keeps the field and the crops just inside the path's inner edge.
        float x0 = b.MinX + 8, x1 = b.MaxX - 8, z0 = b.MinZ + 8, z1 = b.MaxZ - 8;
        float mid = (x0 + x1) / 2;
        // Ploughed field on one half, crops in rows on the other.
        dirt.Floor(x0, z0, mid - 2, z1, y0 + 0.02f, Color.white, 5);
        // Rows 1.1 m wide every 2.2 m, so crop and gap are equal. They begin 3 m beyond the end of
        // the ploughed half.
        for (float z = z0 + 1; z < z1 - 1; z += 2.2f)
            paint.Box(Matrix4x4.Identity, new Vector3(mid + 1, y0, z), new Vector3(x1, y0 + 0.5f, z + 1.1f), snowy ? C(230, 234, 240) : C(120, 170, 60), UvMap.Stretch, BoxFaces.NoBottom);
        Buildings.Barn(s, new Vector3(x0 + 12, y0, z1 - 8), 180);
        // Bales stop 20 m short of the high z side, which keeps them away from the barn standing
        // there.
        for (int i = 0; i < 5; i++) HayBale(s, new Vector3(s.Range(x0 + 2, mid - 4), y0, s.Range(z0 + 2, z1 - 20)), s.Range(0, 180));
        Fence(s, new Vector3(b.MinX + 3, y0, b.MinZ + 3), new Vector3(b.MaxX - 3, y0, b.MinZ + 3), C(150, 110, 70));
        Fence(s, new Vector3(b.MinX + 3, y0, b.MaxZ - 3), new Vector3(b.MaxX - 3, y0, b.MaxZ - 3), C(150, 110, 70));
    }

    private void Woods(bool pines)
    {
        Path(WorldMaterials.Dirt);
        int trees = (int)(b.Width * b.Depth / 110);
        for (int i = 0; i < trees; i++)
        {
            var p = Scatter(2);
            // For a pure pine wood the chance is never drawn; otherwise about three in ten are
            // pines.
            if (pines || s.Chance(0.3f)) Pine(s, p, s.Range(0.8f, 1.5f), snowy);
            else Tree(s, p, s.Range(0.9f, 1.4f), autumn: s.Chance(0.2f));
        }
        for (int i = 0; i < trees / 8; i++) Rock(s, Scatter(2), s.Range(0.5f, 1.6f), snowy);
    }

    private void Lawn()
    {
        Path(snowy ? WorldMaterials.Dirt : WorldMaterials.Plaza);
        int trees = (int)(b.Width * b.Depth / 600);
        for (int i = 0; i < trees; i++)
        {
            // An inset of 3 meets the outer limit of the band OnPath rejects, so in practice the
            // trees land inside the ring of path.
            var p = Scatter(3);
            if (snowy) Pine(s, p, s.Range(0.8f, 1.3f), true); else Tree(s, p, s.Range(0.8f, 1.3f));
        }
    }
}
