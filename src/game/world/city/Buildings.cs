// Buildings: towers, mid-rise blocks with shops, houses, sheds, hotels, huts, barns, tanks and
// chimneys. Facades repeat in bays of 3 m and floors of 3.2 m, so sizes are kept to whole bays.
using System.Numerics;
using Velmo.Platform;
using static Velmo.Game.World.City.Props;
using Style = Velmo.Game.World.City.WorldTextures.FacadeStyle;

namespace Velmo.Game.World.City;

/// <summary>
/// Adds the shapes of buildings to the material kits of a Scenery, and their collision volumes
/// through s.Solid; no scene objects are made here. Tower, MidRise, Chimney and Tank are laid out
/// along the world axes, while the kinds with a heading build a frame with At and put their front
/// on local -Z. Parapet and RooftopUnits finish flat roofs and also work in world axes, so Hotel
/// first converts its turned box with Bounds. Tower, MidRise and Hotel also record their world box
/// in s.Buildings. Awning and WallSign add looks only, without collision.
/// </summary>
public static class Buildings
{
    /// <summary>
    /// Rounds to the nearest multiple of step but never below one step, so a small value cannot
    /// become zero. With step 3, 5.4 gives 6 and 0.5 gives 3.
    /// </summary>
    private static float Snap(float v, float step) => MathF.Max(step, MathF.Round(v / step) * step);

    /// <summary>The world box around a local box; exact for frames turned by whole quarter turns.</summary>
    public static (Vector3 min, Vector3 max) Bounds(Matrix4x4 m, Vector3 a, Vector3 b)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        // The three low bits of i choose between a and b for X, Y and Z, which visits all eight
        // corners. For example, i = 5 takes b.X, a.Y and b.Z. All eight are needed because a turn
        // can make any corner the extreme one.
        for (int i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z), m);
            min = Vector3.Min(min, p); max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>
    /// Starts the facade texture at one of four quarter offsets sideways, so that neighbours of one
    /// style need not show the same windows. The vertical offset stays 0. Each call draws from s,
    /// so a building calls it once and reuses the result.
    /// </summary>
    private static UvMap FacadeUv(Scenery s) =>
        UvMap.World(WorldTextures.FacadeTileU, WorldTextures.FacadeTileV, s.Pick(4) * 0.25f, 0);

    /// <summary>
    /// Rings the top of a world-aligned box with a low wall; only the height of max is used, not
    /// that of min. The two walls along X run the full length and the two along Z stop short by the
    /// thickness t, so the corners do not overlap.
    /// </summary>
    private static void Parapet(Scenery s, Vector3 min, Vector3 max, Color col)
    {
        var paint = s.Kit(WorldMaterials.Painted);
        var id = Matrix4x4.Identity;
        float t = 0.35f, h = 0.8f, y = max.Y;
        paint.Box(id, new Vector3(min.X, y, min.Z), new Vector3(max.X, y + h, min.Z + t), col, UvMap.Stretch, BoxFaces.NoBottom);
        paint.Box(id, new Vector3(min.X, y, max.Z - t), new Vector3(max.X, y + h, max.Z), col, UvMap.Stretch, BoxFaces.NoBottom);
        paint.Box(id, new Vector3(min.X, y, min.Z + t), new Vector3(min.X + t, y + h, max.Z - t), col, UvMap.Stretch, BoxFaces.NoBottom);
        paint.Box(id, new Vector3(max.X - t, y, min.Z + t), new Vector3(max.X, y + h, max.Z - t), col, UvMap.Stretch, BoxFaces.NoBottom);
    }

    /// <summary>
    /// Puts one to three boxes on a flat roof and sometimes a round tank with a cone lid. The roof
    /// must be aligned with the world axes, as everything is placed between min and max directly.
    /// </summary>
    private static void RooftopUnits(Scenery s, Vector3 min, Vector3 max)
    {
        var paint = s.Kit(WorldMaterials.Painted);
        int n = 1 + s.Pick(3);
        for (int i = 0; i < n; i++)
        {
            float w = s.Range(2, 4), d = s.Range(2, 4);
            float x = s.Range(min.X + 2, max.X - 2 - w), z = s.Range(min.Z + 2, max.Z - 2 - d);
            // 8 m is the least side on which the largest unit, 4 m, fits with 2 m free at both
            // edges. The size and place are drawn before this test, so a small roof still uses up
            // four draws before the loop ends.
            if (max.X - min.X < 8 || max.Z - min.Z < 8) break;
            paint.Box(Matrix4x4.Identity, new Vector3(x, max.Y, z), new Vector3(x + w, max.Y + s.Range(1.2f, 2.2f), z + d), C(168, 170, 172), UvMap.Stretch, BoxFaces.NoBottom);
        }
        // Chance comes first in the condition, so its draw is made whatever the roof's width.
        if (s.Chance(0.35f) && max.X - min.X > 10)
        {
            var c = new Vector3(s.Range(min.X + 3, max.X - 3), max.Y, s.Range(min.Z + 3, max.Z - 3));
            paint.Cylinder(Matrix4x4.Identity, c, 1.4f, 2.4f, C(150, 110, 80), 8);
            paint.Cone(Matrix4x4.Identity, c + new Vector3(0, 2.4f, 0), 1.5f, 0.8f, C(120, 90, 66), 8);
        }
    }

    /// <summary>An office tower on the footprint, with a set-back crown.</summary>
    public static void Tower(Scenery s, float minX, float minZ, float maxX, float maxZ, float y0, int floors, Style style, Color tint, bool night)
    {
        var facade = s.Kit(WorldMaterials.Facade(style, night));
        var uv = FacadeUv(s);
        float h = floors * WorldTextures.Floor;
        var min = new Vector3(minX, y0, minZ);
        var max = new Vector3(maxX, y0 + h, maxZ);
        facade.Box(Matrix4x4.Identity, min, max, tint, uv, BoxFaces.Sides);
        // Only the top face is drawn here, with the same box as the walls, so the roof meets their
        // upper edge exactly.
        s.Kit(WorldMaterials.RoofGravel).Box(Matrix4x4.Identity, min, max, Color.white, UvMap.World(6, 6), BoxFaces.PosY);
        // Collision and the recorded box cover the main block; the crown added below is not part
        // of either.
        s.Solid("building", (min + max) / 2, max - min);
        s.Buildings.Add((min, max));
        // Crown: a narrower block of two to six floors.
        float inset = Snap(Math.Min(maxX - minX, maxZ - minZ) * 0.18f, WorldTextures.Bay);
        // More than 6 m must remain both ways. A 12 m side steps in by 3 m at each end and leaves
        // exactly 6, so such a tower stays without a crown and has its roof finished at the main
        // block.
        if (floors > 10 && maxX - minX - 2 * inset > 6 && maxZ - minZ - 2 * inset > 6)
        {
            var cmin = new Vector3(minX + inset, max.Y, minZ + inset);
            var cmax = new Vector3(maxX - inset, max.Y + (2 + s.Pick(5)) * WorldTextures.Floor, maxZ - inset);
            facade.Box(Matrix4x4.Identity, cmin, cmax, tint.Scale(0.95f), uv, BoxFaces.Sides);
            s.Kit(WorldMaterials.RoofGravel).Box(Matrix4x4.Identity, cmin, cmax, Color.white, UvMap.World(6, 6), BoxFaces.PosY);
            Parapet(s, cmin, cmax, C(200, 204, 208));
            RooftopUnits(s, cmin, cmax);
            if (s.Chance(0.5f))
            {
                var top = new Vector3((cmin.X + cmax.X) / 2, cmax.Y, (cmin.Z + cmax.Z) / 2);
                s.Kit(WorldMaterials.Painted).Cylinder(Matrix4x4.Identity, top, 0.25f, 9f, C(180, 184, 190), 5, topRadius: 0.08f);
                // The mast is 9 m high, so the glowing ball at 9.2 m sits over its tip.
                s.Kit(WorldMaterials.Glow).Ball(Matrix4x4.Identity, top + new Vector3(0, 9.2f, 0), new Vector3(0.35f), C(255, 60, 50));
            }
        }
        else
        {
            Parapet(s, min, max, C(200, 204, 208));
            RooftopUnits(s, min, max);
        }
        // An entrance canopy on the longest side facing outward is left to the block filler.
    }

    /// <summary>A mid-rise building with a shop on the ground floor and an awning over it.</summary>
    public static void MidRise(Scenery s, float minX, float minZ, float maxX, float maxZ, float y0, int floors, Style style, Color tint, bool shops, bool night)
    {
        var uv = FacadeUv(s);
        // Without shops the ground storey has no height and the facade starts at y0. With shops,
        // the floors count only what lies above: 5 floors make 4 + 16 = 20 m.
        float shopH = shops ? 4f : 0f;
        var min = new Vector3(minX, y0, minZ);
        var max = new Vector3(maxX, y0 + shopH + floors * WorldTextures.Floor, maxZ);
        if (shops)
        {
            // The sideways offset is 0 or half a texture, which gives two different shop rows.
            s.Kit(WorldMaterials.Shopfront(night)).Box(Matrix4x4.Identity, min, new Vector3(maxX, y0 + shopH, maxZ), Color.white, UvMap.World(12f, 4.5f, s.Pick(2) * 0.5f), BoxFaces.Sides);
            // A cornice between the shops and the floors above.
            s.Kit(WorldMaterials.Painted).Box(Matrix4x4.Identity, new Vector3(minX - 0.25f, y0 + shopH - 0.3f, minZ - 0.25f), new Vector3(maxX + 0.25f, y0 + shopH, maxZ + 0.25f), tint.Scale(0.8f), UvMap.Stretch);
        }
        // The facade begins where the shopfront ends, so the two wall surfaces never lie in the
        // same plane at the same height.
        s.Kit(WorldMaterials.Facade(style, night)).Box(Matrix4x4.Identity, new Vector3(minX, y0 + shopH, minZ), max, tint, uv, BoxFaces.Sides);
        s.Kit(WorldMaterials.RoofGravel).Box(Matrix4x4.Identity, min, max, Color.white, UvMap.World(6, 6), BoxFaces.PosY);
        Parapet(s, min, max, tint.Scale(0.85f));
        RooftopUnits(s, min, max);
        s.Solid("building", (min + max) / 2, max - min);
        s.Buildings.Add((min, max));
    }

    /// <summary>An awning over a shop door: a sloped coloured canopy sticking out of the wall.</summary>
    public static void Awning(Scenery s, Vector3 wallFoot, float heading, float width, Color col)
    {
        var m = At(wallFoot, heading);
        var paint = s.Kit(WorldMaterials.Painted);
        // Turned about so that the wedge is high against the wall and low at its outer edge.
        paint.Wedge(Matrix4x4.CreateRotationY(MathF.PI) * m, new Vector3(-width / 2, 3.0f, 0f), new Vector3(width / 2, 3.5f, 1.6f), col);
        // The half turn above takes the wedge's outer edge from z 1.6 to -1.6. This bar is centred
        // on that depth and straddles the edge's lowest height of 3.0.
        paint.Box(m, new Vector3(-width / 2, 2.85f, -1.65f), new Vector3(width / 2, 3.05f, -1.55f), col.Scale(0.8f), UvMap.Stretch);
    }

    /// <summary>A sign board fixed to a wall, facing <paramref name="heading"/>.</summary>
    public static void WallSign(Scenery s, Vector3 center, float heading, string text, Color background, bool night)
    {
        // A text with a cell in the shared sign texture becomes a single quad of fixed size. Any
        // other text falls through to a picture of its own, with a board sized to the text.
        if (WorldTextures.SignCell(text) is { } cell)
        {
            // Shop signs share one texture; the board's colour comes from the vertex colour.
            var am = At(center, heading);
            float sw = 4.4f, sh = 1.1f;
            Vector3 P(float x, float y) => Vector3.Transform(new Vector3(x, y, -0.2f), am);
            var tint = Color.Lerp(background, Color.white, 0.35f);
            // The corners run +X bottom, -X bottom, -X top, +X top, and the texture corners follow
            // in the same order: u0 on the +X edge and v1 at the bottom. Change both lists
            // together, or the text is mirrored or upside down.
            s.Kit(WorldMaterials.SignAtlas(night)).Quad(P(sw / 2, -sh / 2), P(-sw / 2, -sh / 2), P(-sw / 2, sh / 2), P(sw / 2, sh / 2),
                new(cell.u0, cell.v1), new(cell.u1, cell.v1), new(cell.u1, cell.v0), new(cell.u0, cell.v0), tint);
            // The frame is 5 cm larger on every side and ends 2 cm behind the quad, so it shows as
            // a rim and does not cover the text.
            s.Kit(WorldMaterials.Painted).Box(am, new Vector3(-sw / 2 - 0.05f, -sh / 2 - 0.05f, -0.18f), new Vector3(sw / 2 + 0.05f, sh / 2 + 0.05f, 0), C(40, 40, 44), UvMap.Stretch, BoxFaces.Sides);
            return;
        }
        // The name holds both the text and the background, the two inputs that change the drawn
        // picture.
        var mat = WorldMaterials.Picture($"sign-{text}-{background}", () => WorldTextures.Sign(text, background, Color.white), glowing: night);
        var m = At(center, heading);
        // The width grows by 0.7 m per character within 2.5 to 7 m: 5 characters give 4.5, while 9
        // would give 7.3 and are held at 7. The height is a quarter of it, the same shape as the
        // shared signs.
        float w = Math.Clamp(text.Length * 0.7f + 1f, 2.5f, 7f), h = w / 4f;
        s.Kit(mat).Box(m, new Vector3(-w / 2, -h / 2, -0.2f), new Vector3(w / 2, h / 2, 0), Color.white, UvMap.Stretch, BoxFaces.NegZ);
        s.Kit(WorldMaterials.Painted).Box(m, new Vector3(-w / 2 - 0.05f, -h / 2 - 0.05f, -0.18f), new Vector3(w / 2 + 0.05f, h / 2 + 0.05f, 0), C(40, 40, 44), UvMap.Stretch, BoxFaces.Sides);
    }

    /// <summary>A house facing <paramref name="heading"/> (its front door on that side).</summary>
    public static void House(Scenery s, Vector3 foot, float heading, float width, float depth, int floors, Color wall, bool snowy)
    {
        var m = At(foot, heading);
        float h = floors * 3f;
        var facade = s.Kit(WorldMaterials.Facade(Style.Siding));
        facade.Box(m, new Vector3(-width / 2, 0, -depth / 2), new Vector3(width / 2, h, depth / 2), wall, UvMap.World(6f, 6.4f, 0, 0), BoxFaces.Sides);
        var roofMat = snowy ? WorldMaterials.Snow : WorldMaterials.RoofTiles;
        var roofCol = snowy ? Color.white : s.Pick(new[] { C(255, 255, 255), C(200, 200, 210), C(170, 190, 220), C(140, 120, 110) });
        // The ridge runs across the house so that the gables face the sides.
        var roofFrame = Matrix4x4.CreateRotationY(MathF.PI / 2) * m;
        // In the turned frame X runs along the depth and Z along the width, so the two are swapped
        // here. The eaves stand out 0.5 m at front and back and 0.4 m at the sides. A depth of 8 m
        // gives a ridge 3.6 m above the walls.
        s.Kit(roofMat).Prism(roofFrame, new Vector3(-depth / 2 - 0.5f, h, -width / 2 - 0.4f), new Vector3(depth / 2 + 0.5f, h + depth * 0.45f, width / 2 + 0.4f), roofCol, wall.Scale(0.9f), 2f);
        var paint = s.Kit(WorldMaterials.Painted);
        // The door stands 6 cm out of the wall and reaches 2 cm into it, so its face does not
        // share the wall's plane and no gap shows behind it.
        paint.Box(m, new Vector3(-0.55f, 0, -depth / 2 - 0.06f), new Vector3(0.55f, 2.2f, -depth / 2 + 0.02f), C(120, 80, 56), UvMap.Stretch, BoxFaces.NegZ | BoxFaces.PosX | BoxFaces.NegX | BoxFaces.PosY);
        paint.Box(m, new Vector3(-1.2f, 2.3f, -depth / 2 - 1.0f), new Vector3(1.2f, 2.45f, -depth / 2), wall.Scale(0.8f), UvMap.Stretch);
        if (s.Chance(0.7f))
        {
            float cx = s.Range(-width / 3, width / 3);
            // The chimney stands behind the ridge. Its open bottom starts 0.5 m above the eaves,
            // to be hidden inside the roof, and its top ends 0.8 m above the ridge.
            paint.Box(m, new Vector3(cx - 0.4f, h + 0.5f, 0.5f), new Vector3(cx + 0.4f, h + depth * 0.45f + 0.8f, 1.3f), C(150, 80, 60), UvMap.Stretch, BoxFaces.NoBottom);
        }
        // The collision box ends a little below the ridge, at 0.4 of the depth instead of 0.45,
        // and leaves out the eaves, porch and chimney.
        s.Solid("building", m, new Vector3(-width / 2, 0, -depth / 2), new Vector3(width / 2, h + depth * 0.4f, depth / 2));
    }

    /// <summary>A corrugated shed with a shallow roof and big doors on its long side facing <paramref name="heading"/>.</summary>
    public static void Shed(Scenery s, Vector3 foot, float heading, float width, float depth, float height, Color wall)
    {
        var m = At(foot, heading);
        var corr = s.Kit(WorldMaterials.Corrugated);
        corr.Box(m, new Vector3(-width / 2, 0, -depth / 2), new Vector3(width / 2, height, depth / 2), wall, UvMap.World(3f, 3f), BoxFaces.Sides);
        var roofFrame = m;
        corr.Prism(Matrix4x4.CreateRotationY(MathF.PI / 2) * roofFrame, new Vector3(-depth / 2 - 0.3f, height, -width / 2 - 0.3f), new Vector3(depth / 2 + 0.3f, height + depth * 0.12f, width / 2 + 0.3f), C(150, 154, 160), wall, 3f);
        var paint = s.Kit(WorldMaterials.Painted);
        // One door per full 14 m of width, but at least one: 10 m gives 1 and 30 m gives 2.
        int doors = Math.Max(1, (int)(width / 14));
        for (int i = 0; i < doors; i++)
        {
            // Centres each door in its equal share of the front. A width of 28 m with two doors
            // gives x = -7 and 7.
            float x = -width / 2 + width * (i + 0.5f) / doors;
            paint.Box(m, new Vector3(x - 2.5f, 0, -depth / 2 - 0.08f), new Vector3(x + 2.5f, Math.Min(5.5f, height - 1), -depth / 2), C(70, 74, 80), UvMap.Stretch, BoxFaces.NegZ | BoxFaces.PosX | BoxFaces.NegX);
            // The lintel rests on the door, so its lower edge repeats the door's height: 5.5 m, or
            // 1 m below the eaves on a low shed.
            paint.Box(m, new Vector3(x - 2.9f, Math.Min(5.5f, height - 1), -depth / 2 - 0.3f), new Vector3(x + 2.9f, Math.Min(5.5f, height - 1) + 0.3f, -depth / 2), C(240, 190, 40), UvMap.Stretch);
        }
        s.Solid("building", m, new Vector3(-width / 2, 0, -depth / 2), new Vector3(width / 2, height + depth * 0.1f, depth / 2));
    }

    /// <summary>
    /// Stacks tapering bands into a striped chimney with smoke above it. The height should be 6 m
    /// or more, because the bands are counted in whole 6 m steps and stretched to fill it: 33 m
    /// gives 5 bands of 6.6 m.
    /// </summary>
    public static void Chimney(Scenery s, Vector3 foot, float height, float radius = 1.6f)
    {
        var paint = s.Kit(WorldMaterials.Painted);
        int bands = (int)(height / 6);
        for (int i = 0; i < bands; i++)
        {
            // A band's upper radius equals the next one's lower radius, so the outline has no
            // steps. Over the full height it shrinks by 30 %, from 1.6 to 1.12 at the default
            // radius.
            float r0 = radius * (1 - 0.3f * i / bands), r1 = radius * (1 - 0.3f * (i + 1) / bands);
            // Pale bands are the odd ones among the top three: with 5 bands only i = 3, with 6
            // bands i = 3 and 5. Only the last band is capped, as the other ends are covered by
            // their neighbours.
            paint.Cylinder(Matrix4x4.Identity, foot + new Vector3(0, i * height / bands, 0), r0, height / bands, i % 2 == 1 && i > bands - 4 ? C(236, 236, 236) : C(170, 74, 56), 10, topRadius: r1, caps: i == bands - 1);
        }
        // Smoke: a few soft grey puffs drifting with the wind.
        for (int i = 0; i < 4; i++)
            paint.Ball(Matrix4x4.Identity, foot + new Vector3(i * 1.8f, height + 2 + i * 1.6f, i * 0.8f), new Vector3(1.6f + i * 0.5f), C(200, 196, 190).Scale(1 - i * 0.04f), jitter: 0.2f, seed: i);
        s.Solid("building", foot + new Vector3(0, height / 2, 0), new Vector3(radius * 2, height, radius * 2));
    }

    /// <summary>
    /// Builds a round tank from an uncapped wall, a low tapered lid that closes it, an upright box
    /// at its +X side and a painted band.
    /// </summary>
    public static void Tank(Scenery s, Vector3 foot, float radius, float height, Color col)
    {
        var paint = s.Kit(WorldMaterials.Painted);
        paint.Cylinder(Matrix4x4.Identity, foot, radius, height, col, 14, caps: false, smooth: true);
        paint.Cylinder(Matrix4x4.Identity, foot + new Vector3(0, height, 0), radius, radius * 0.3f, col.Scale(0.95f), 14, topRadius: radius * 0.2f);
        paint.Box(Matrix4x4.Identity, foot + new Vector3(radius + 0.1f, height / 2, 0), new Vector3(0.3f, height, 0.8f), C(90, 90, 96));
        // The band is 2 cm wider than the wall, since at an equal radius the two surfaces would
        // coincide.
        paint.Cylinder(Matrix4x4.Identity, foot + new Vector3(0, height * 0.3f, 0), radius + 0.02f, 0.5f, col.Scale(0.8f), 14, caps: false, smooth: true);
        // A square box stands in for the round wall. At 1.8 radii wide its faces lie a little
        // inside the wall and its corners a little outside, about 1.27 radii from the axis.
        s.Solid("building", foot + new Vector3(0, height / 2, 0), new Vector3(radius * 1.8f, height, radius * 1.8f));
    }

    /// <summary>A hotel with balconies along its front (facing <paramref name="heading"/>).</summary>
    public static void Hotel(Scenery s, Vector3 foot, float heading, float width, float depth, int floors, Color tint, bool night)
    {
        var m = At(foot, heading);
        float h = 4f + floors * WorldTextures.Floor;
        s.Kit(WorldMaterials.Shopfront(night)).Box(m, new Vector3(-width / 2, 0, -depth / 2), new Vector3(width / 2, 4f, depth / 2), Color.white, UvMap.World(12f, 4.5f), BoxFaces.Sides);
        s.Kit(WorldMaterials.Facade(Style.Hotel, night)).Box(m, new Vector3(-width / 2, 4f, -depth / 2), new Vector3(width / 2, h, depth / 2), tint, UvMap.World(WorldTextures.FacadeTileU, WorldTextures.FacadeTileV), BoxFaces.Sides);
        var paint = s.Kit(WorldMaterials.Painted);
        // Starts at 1 because the lowest hotel floor rests directly on the 4 m ground storey. Four
        // floors therefore get three balcony slabs, their tops level with the floors they serve.
        for (int f = 1; f < floors; f++)
            paint.Box(m, new Vector3(-width / 2 + 0.5f, 4f + f * WorldTextures.Floor - 0.15f, -depth / 2 - 1.2f), new Vector3(width / 2 - 0.5f, 4f + f * WorldTextures.Floor, -depth / 2), C(250, 250, 250), UvMap.Stretch);
        s.Kit(WorldMaterials.RoofGravel).Box(m, new Vector3(-width / 2, 0, -depth / 2), new Vector3(width / 2, h, depth / 2), Color.white, UvMap.World(6, 6), BoxFaces.PosY);
        // Parapet and s.Buildings need a world-aligned box. The heading should be a whole quarter
        // turn, or this box is larger than the hotel and the parapet stands off its walls.
        var (bmin, bmax) = Bounds(m, new Vector3(-width / 2, 0, -depth / 2), new Vector3(width / 2, h, depth / 2));
        Parapet(s, bmin, bmax, tint.Scale(0.9f));
        s.Solid("building", m, new Vector3(-width / 2, 0, -depth / 2), new Vector3(width / 2, h, depth / 2));
        s.Buildings.Add((bmin, bmax));
    }

    /// <summary>
    /// A small plank hut of fixed size. Its roof uses the same quarter turn as the house, so the
    /// prism's X extent covers the depth and its Z extent the width.
    /// </summary>
    public static void Hut(Scenery s, Vector3 foot, float heading, Color col)
    {
        var m = At(foot, heading);
        var paint = s.Kit(WorldMaterials.Planks);
        paint.Box(m, new Vector3(-1.4f, 0, -1.2f), new Vector3(1.4f, 2.4f, 1.2f), col, UvMap.World(2f, 2f), BoxFaces.Sides);
        paint.Prism(Matrix4x4.CreateRotationY(MathF.PI / 2) * m, new Vector3(-1.5f, 2.4f, -1.6f), new Vector3(1.5f, 3.4f, 1.6f), C(250, 250, 250), col, 2f);
        s.Kit(WorldMaterials.Painted).Box(m, new Vector3(-0.5f, 0, -1.25f), new Vector3(0.5f, 1.9f, -1.2f), C(250, 250, 250), UvMap.Stretch, BoxFaces.NegZ);
        // The collision height of 3 m lies between the eaves at 2.4 and the ridge at 3.4.
        s.Solid("building", m, new Vector3(-1.4f, 0, -1.2f), new Vector3(1.4f, 3f, 1.2f));
    }

    /// <summary>
    /// A barn of fixed size with a silo beside it. The roof prism is not turned as on the house, so
    /// its gables face front and back, above the door.
    /// </summary>
    public static void Barn(Scenery s, Vector3 foot, float heading)
    {
        var m = At(foot, heading);
        s.Kit(WorldMaterials.Planks).Box(m, new Vector3(-7, 0, -5), new Vector3(7, 6, 5), C(240, 120, 110), UvMap.World(4f, 4f), BoxFaces.Sides);
        s.Kit(WorldMaterials.RoofTiles).Prism(m, new Vector3(-7.5f, 6, -5.5f), new Vector3(7.5f, 10f, 5.5f), C(110, 100, 100), C(200, 80, 70), 2f);
        var paint = s.Kit(WorldMaterials.Painted);
        paint.Box(m, new Vector3(-2.5f, 0, -5.08f), new Vector3(2.5f, 4.5f, -5f), C(250, 250, 250), UvMap.Stretch, BoxFaces.NegZ);
        // The red panel lies 2 cm in front of the white one and is 0.3 m smaller all round, which
        // leaves a white frame visible.
        paint.Box(m, new Vector3(-2.2f, 0.3f, -5.1f), new Vector3(2.2f, 4.2f, -5.06f), C(150, 50, 40), UvMap.Stretch, BoxFaces.NegZ);
        s.Solid("building", m, new Vector3(-7, 0, -5), new Vector3(7, 9, 5));
        // Only the silo's centre follows the heading; being round, it is then built along the
        // world axes. At 10 m out with a radius of 2.4 it clears the wall at 7 by 0.6 m.
        var silo = Vector3.Transform(new Vector3(10, 0, 0), m);
        paint.Cylinder(Matrix4x4.Identity, silo, 2.4f, 13f, C(200, 204, 210), 12, caps: false, smooth: true);
        paint.Ball(Matrix4x4.Identity, silo + new Vector3(0, 13f, 0), new Vector3(2.4f, 1.6f, 2.4f), C(170, 176, 184), subdivide: true);
        s.Solid("building", silo + new Vector3(0, 6.5f, 0), new Vector3(4.4f, 13f, 4.4f));
    }
}
