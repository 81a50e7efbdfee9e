// The city's textures, drawn once per run and shared by every load of the gameplay scene:
// road surfaces with their markings, pavements, ground, facades with windows, roofs, water,
// signs and billboards.
using Velmo.Platform;
using Velmo.Platform.Rendering;

namespace Velmo.Game.World.City;

/// <summary>
/// Draws the city's surfaces in code, pixel by pixel, instead of loading image files. Each property
/// or method passes a key and a drawing function to Get, which keeps one lazily made texture per
/// key in the shared Cache, so the first reader pays for the drawing and later readers get the same
/// object. A drawing function fills a PixelCanvas with a base colour, layers shading, noise, lines
/// and text on it in a fixed order, and turns it into a texture. Whatever changes a picture must
/// therefore show in its key, because a second function under a known key is not run. SignNames,
/// SignAtlas and SignCell share one cell layout and have to change together.
/// </summary>
public static class WorldTextures
{
    /// <summary>
    /// Holds Lazy wrappers rather than finished textures, so an entry can be added quickly under
    /// the lock and drawn later. Nothing here removes entries.
    /// </summary>
    private static readonly Dictionary<string, Lazy<Texture2D>> Cache = new();

    /// <summary>The texture made under <paramref name="key"/>, drawn on first use.</summary>
    public static Texture2D Get(string key, Func<Texture2D> make)
    {
        Lazy<Texture2D>? t;
        lock (Cache)
        {
            // Only the first caller's make is stored; for a key already present the argument is
            // ignored. Lookup and insert share one lock, so two threads asking for a new key end
            // up with the same Lazy, whose default mode lets one thread draw while the others
            // wait. That mode also keeps an exception thrown by make and throws it again on each
            // later read of the key.
            if (!Cache.TryGetValue(key, out t)) Cache[key] = t = new Lazy<Texture2D>(make);
        }
        // Drawn outside the cache's lock: levels built side by side draw their textures side by side.
        return t.Value;
    }

    private static Color C(byte r, byte g, byte b, byte a = 255) => Color.FromBytes(r, g, b, a);

    // ---- ground and roads ----

    /// <summary>Metres of world per repeat of the plain asphalt texture.</summary>
    public const float AsphaltTile = 8f;
    /// <summary>Metres of road length per repeat of the marked road textures.</summary>
    public const float RoadTile = 6f;

    /// <summary>
    /// Being a property, this goes through Get's lock and lookup on each read, as do the other
    /// textures here; code that needs it often can hold on to the result.
    /// </summary>
    public static Texture2D Asphalt => Get("asphalt", () =>
    {
        var c = new PixelCanvas(128, 128, C(74, 76, 82));
        c.Noise(11, 0.07f, 1, 0.06f, 32);
        return c.ToTexture("asphalt");
    });

    /// <summary>A two-lane street, 12 m across: parking strips, solid edge lines, a dashed centre line.</summary>
    public static Texture2D Street => Get("street", () =>
    {
        // 256 pixels over 12 m and 128 over 6 m are both 21.33 pixels per metre, so markings keep
        // their proportions when one repeat covers RoadTile metres of road.
        const int w = 256, h = 128; // 12 m by 6 m
        float px = w / 12f;
        var c = new PixelCanvas(w, h, C(72, 74, 80));
        c.Noise(12, 0.07f, 1, 0.05f, 32);
        // Turns metres from one side of the road into a pixel column: X(2.4f) is 51.2, rounded to
        // 51, and X(9.6f) is 204.8, rounded to 205.
        int X(float m) => (int)MathF.Round(m * px);
        // Lightens the parking strips, columns 0 to 50 and 205 to 255. This comes before the
        // markings so that the paint keeps its own colour.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (x < X(2.4f) || x >= X(9.6f)) c.Scale(x, y, 1.1f);
        var white = C(236, 236, 228);
        c.Rect(X(2.4f), 0, 3, h, white);
        // Subtracting the line's width puts it inside the carriageway, columns 202 to 204,
        // mirroring the other edge line at 51 to 53.
        c.Rect(X(9.6f) - 3, 0, 3, h, white);
        // Paint covers 64 of the 128 rows, so each 6 m repeat gives a 3 m dash and a 3 m gap. The
        // 4 pixels straddle the middle, columns 126 to 129.
        c.Rect(X(6f) - 2, 0, 4, h / 2, white);
        // Parking bay ticks every 6 m.
        c.Rect(X(0.4f), 0, X(1.8f), 3, white);
        // Here X serves as a width as well as a position: 1.8 m becomes 38 pixels, so this tick
        // covers columns 209 to 246. One tick per texture gives the 6 m spacing, which follows
        // RoadTile.
        c.Rect(X(9.8f), 0, X(1.8f), 3, white);
        c.Rect(0, 0, 3, h, C(52, 52, 56));
        c.Rect(w - 3, 0, 3, h, C(52, 52, 56));
        return c.ToTexture("street");
    });

    /// <summary>A four-lane avenue, 16 m across: shoulders, dashed lane lines, a double yellow centre line.</summary>
    public static Texture2D Avenue => Get("avenue", () =>
    {
        // 16 pixels per metre both ways, so the metre positions below fall on whole columns:
        // X(4.5f) is 72 and X(15f) is 240.
        const int w = 256, h = 96; // 16 m by 6 m
        float px = w / 16f;
        var c = new PixelCanvas(w, h, C(70, 72, 78));
        c.Noise(13, 0.07f, 1, 0.05f, 32);
        int X(float m) => (int)MathF.Round(m * px);
        var white = C(236, 236, 228);
        var yellow = C(240, 196, 60);
        c.Rect(X(1f), 0, 3, h, white);
        c.Rect(X(15f) - 3, 0, 3, h, white);
        c.Rect(X(4.5f) - 1, 0, 3, h / 2, white);
        c.Rect(X(11.5f) - 1, 0, 3, h / 2, white);
        // The pair covers columns 124 to 126 and 129 to 131, leaving two pixels of asphalt between
        // them around the centre at 128.
        c.Rect(X(8f) - 4, 0, 3, h, yellow);
        c.Rect(X(8f) + 1, 0, 3, h, yellow);
        return c.ToTexture("avenue");
    });

    /// <summary>A country lane or a park road, 9 m across, with worn edges and a dashed centre.</summary>
    public static Texture2D Lane => Get("lane", () =>
    {
        const int w = 128, h = 96;
        float px = w / 9f;
        var c = new PixelCanvas(w, h, C(88, 88, 90));
        c.Noise(14, 0.09f, 1, 0.08f, 16);
        int X(float m) => (int)MathF.Round(m * px);
        c.Rect(X(0.5f), 0, 2, h, C(225, 225, 215));
        c.Rect(X(8.5f) - 2, 0, 2, h, C(225, 225, 215));
        // A third of the 96 rows is painted, so over a 6 m repeat the dash is 2 m long and the gap
        // 4 m.
        c.Rect(X(4.5f) - 1, 0, 3, h / 3, C(235, 200, 70));
        return c.ToTexture("lane");
    });

    /// <summary>A zebra crossing, drawn across the road: bars along the direction of travel.</summary>
    public static Texture2D Crossing => Get("crossing", () =>
    {
        const int w = 256, h = 64; // road width by 4 m
        var c = new PixelCanvas(w, h, C(72, 74, 80));
        c.Noise(15, 0.07f, 1, 0.04f, 16);
        int bars = 12;
        for (int i = 0; i < bars; i++)
        {
            // Bars start a quarter of the way into their 21.33-pixel share of the width: the first
            // at column 5, the last at 240. Integer division makes each 10 pixels wide, so the
            // last ends at 249, inside the canvas.
            int x0 = (int)((i + 0.25f) * w / (float)bars);
            // Six rows stay bare at each end, so the bars stop short of the texture's edges.
            c.Rect(x0, 6, w / bars / 2, h - 12, C(238, 238, 232));
        }
        return c.ToTexture("crossing");
    });

    public static Texture2D Pavement => Get("pavement", () =>
    {
        const int n = 128; // 3 m, slabs of 0.75 m
        var c = new PixelCanvas(n, n, C(182, 180, 172));
        for (int sy = 0; sy < 4; sy++)
            for (int sx = 0; sx < 4; sx++)
            {
                // One factor for a whole slab, hashed from its column and row, makes neighbouring
                // slabs differ in tone while each stays even.
                float k = 0.92f + 0.14f * PixelCanvas.Hash(sx, sy, 21);
                for (int y = 0; y < 32; y++) for (int x = 0; x < 32; x++) c.Scale(sx * 32 + x, sy * 32 + y, k);
            }
        c.Noise(22, 0.05f);
        // Joints go on after the noise and keep a flat colour. They are drawn on one side of each
        // slab only, so where the texture repeats the seam shows one line and not two.
        for (int i = 0; i < 4; i++) { c.Rect(i * 32, 0, 1, n, C(130, 128, 122)); c.Rect(0, i * 32, n, 1, C(130, 128, 122)); }
        return c.ToTexture("pavement");
    });

    public static Texture2D Plaza => Get("plaza", () =>
    {
        const int n = 128; // 4 m
        var c = new PixelCanvas(n, n, C(206, 190, 160));
        for (int sy = 0; sy < 8; sy++)
            for (int sx = 0; sx < 4; sx++)
            {
                // Odd rows shift by half a slab, 16 pixels, for a running bond.
                int off = sy % 2 == 0 ? 0 : 16;
                float k = 0.9f + 0.18f * PixelCanvas.Hash(sx, sy, 31);
                // The modulo wraps the shifted rows: in an odd row the last slab's final pixel is
                // 96 + 31 + 16 = 143, which lands on column 15. Without it that slab would run off
                // the canvas and the pattern would break at the repeat.
                for (int y = 0; y < 16; y++) for (int x = 0; x < 32; x++) c.Scale((sx * 32 + x + off) % n, sy * 16 + y, k);
                c.Rect(sx * 32 + off, sy * 16, 1, 16, C(150, 136, 112));
            }
        for (int i = 0; i < 8; i++) c.Rect(0, i * 16, n, 1, C(150, 136, 112));
        c.Noise(32, 0.04f);
        return c.ToTexture("plaza");
    });

    public static Texture2D Concrete => Get("concrete", () =>
    {
        var c = new PixelCanvas(128, 128, C(168, 166, 160));
        c.Noise(41, 0.06f, 1, 0.08f, 32);
        // Lines on one column and one row only; repeated side by side they form a grid of single
        // joints.
        c.Rect(0, 0, 128, 1, C(128, 126, 120)); c.Rect(0, 0, 1, 128, C(128, 126, 120));
        return c.ToTexture("concrete");
    });

    public static Texture2D Grass => Get("grass", () =>
    {
        var c = new PixelCanvas(128, 128, C(104, 158, 72));
        c.Noise(51, 0.10f, 1, 0.12f, 32);
        for (int i = 0; i < 260; i++)
        {
            // The second argument, 1 or 2, separates the hashes for x and y. With the same value
            // both would be equal and the blades would line up on the diagonal.
            int x = (int)(PixelCanvas.Hash(i, 1, 52) * 128), y = (int)(PixelCanvas.Hash(i, 2, 52) * 128);
            c.Rect(x, y, 1, 2, C(78, 130, 56));
        }
        return c.ToTexture("grass");
    });

    public static Texture2D Sand => Get("sand", () =>
    {
        var c = new PixelCanvas(128, 128, C(228, 206, 156));
        c.Noise(61, 0.06f, 1, 0.07f, 32);
        return c.ToTexture("sand");
    });

    public static Texture2D Snow => Get("snow", () =>
    {
        var c = new PixelCanvas(128, 128, C(236, 242, 250));
        c.Noise(71, 0.03f, 1, 0.05f, 32);
        return c.ToTexture("snow");
    });

    public static Texture2D Dirt => Get("dirt", () =>
    {
        var c = new PixelCanvas(128, 128, C(150, 122, 88));
        c.Noise(81, 0.12f, 1, 0.1f, 16);
        for (int i = 0; i < 200; i++)
        {
            int x = (int)(PixelCanvas.Hash(i, 1, 82) * 128), y = (int)(PixelCanvas.Hash(i, 2, 82) * 128);
            c.Rect(x, y, 2, 2, C(120, 100, 76));
        }
        return c.ToTexture("dirt");
    });

    /// <summary>Rock strata for cliffs and the sides of the land.</summary>
    public static Texture2D Cliff => Get("cliff", () =>
    {
        var c = new PixelCanvas(128, 128, C(140, 124, 104));
        for (int y = 0; y < 128; y++)
        {
            // Sampled at x = 0 for the whole row, so the brightness changes only with y and gives
            // level bands.
            float band = 0.85f + 0.3f * c.Smooth(0, y, 8, 91);
            for (int x = 0; x < 128; x++) c.Scale(x, y, band);
        }
        c.Noise(92, 0.08f, 2, 0.1f, 32);
        return c.ToTexture("cliff");
    });

    /// <summary>Dressed stone blocks for quay walls.</summary>
    public static Texture2D QuayStone => Get("quay", () =>
    {
        var c = new PixelCanvas(128, 128, C(150, 150, 146));
        for (int r = 0; r < 8; r++)
        {
            // The same half-block shift as in Plaza, wrapped by the modulo below so that the bond
            // carries on across the repeat.
            int off = r % 2 == 0 ? 0 : 16;
            for (int b = 0; b < 4; b++)
            {
                float k = 0.88f + 0.2f * PixelCanvas.Hash(b, r, 93);
                for (int y = 0; y < 16; y++) for (int x = 0; x < 32; x++) c.Scale((b * 32 + x + off) % 128, r * 16 + y, k);
                c.Rect(b * 32 + off, r * 16, 2, 16, C(96, 96, 94));
            }
            c.Rect(0, r * 16, 128, 2, C(96, 96, 94));
        }
        c.Noise(94, 0.05f);
        return c.ToTexture("quay");
    });

    public static Texture2D Water => Get("water", () =>
    {
        var c = new PixelCanvas(128, 128, C(38, 104, 150));
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                // Scaling the coordinates unequally stretches the two noise layers in different
                // directions, which reads as ripples. The weights add up to 1, so n stays within
                // the range of the noise itself.
                float n = c.Smooth(x, y * 3, 32, 101) * 0.6f + c.Smooth(x * 2, y, 16, 102) * 0.4f;
                // A value of 0.5 leaves the base colour as it is. Glints start above 0.72, where
                // this factor has reached about 1.08.
                c.Scale(x, y, 0.82f + 0.36f * n);
                if (n > 0.72f) c.Set(x, y, C(150, 200, 230, 140));
            }
        return c.ToTexture("water");
    });

    public static Texture2D Planks => Get("planks", () =>
    {
        var c = new PixelCanvas(128, 128, C(150, 112, 76)); // 4 m: boards of 0.25 m
        for (int b = 0; b < 16; b++)
        {
            // One tone per board, so a board looks like a single piece along its whole length.
            float k = 0.82f + 0.3f * PixelCanvas.Hash(b, 0, 111);
            for (int y = 0; y < 128; y++) for (int x = 0; x < 8; x++) c.Scale(b * 8 + x, y, k);
            c.Rect(b * 8, 0, 1, 128, C(70, 52, 36));
            // Each board gets one end joint at a hashed row, so the joints do not form a line
            // across the deck.
            int joint = (int)(PixelCanvas.Hash(b, 1, 112) * 128);
            c.Rect(b * 8, joint, 8, 1, C(90, 66, 44));
        }
        c.Noise(113, 0.06f, 1);
        return c.ToTexture("planks");
    });

    /// <summary>Yellow and black warning stripes.</summary>
    public static Texture2D Hazard => Get("hazard", () =>
    {
        var c = new PixelCanvas(64, 64, C(245, 196, 30));
        // Bands follow x + y, so they run diagonally. Moving 64 pixels along either axis adds 4 to
        // the quotient and keeps its parity, so the stripes meet at the repeat; a canvas size that
        // is not a multiple of 32 would break this.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                if (((x + y) / 16) % 2 == 0) c.Set(x, y, C(30, 30, 32));
        return c.ToTexture("hazard");
    });

    // ---- buildings ----

    /// <summary>Facade textures repeat every 12 m across (four bays of 3 m) and 12.8 m up (four floors).</summary>
    public const float FacadeTileU = 12f, FacadeTileV = 12.8f;
    /// <summary>
    /// Four of each make up FacadeTileU and FacadeTileV, matching the four by four cells drawn in
    /// Facade. Change these, the tile sizes and the cell counts together.
    /// </summary>
    public const float Bay = 3f, Floor = 3.2f;

    /// <summary>
    /// The numeric order feeds the seed in Facade, so reordering the members changes the noise and
    /// window tones of existing styles.
    /// </summary>
    public enum FacadeStyle { Glass, Office, Brick, Plaster, Industrial, Hotel, Siding }

    /// <summary>A facade of windows; at dusk the walls are darker and many windows are lit.</summary>
    public static Texture2D Facade(FacadeStyle style, bool dusk = false) => Get($"facade-{style}-{dusk}", () =>
    {
        const int n = 128, bay = 32, floor = 32;
        // Up to three consecutive seeds are used from here: this one for the noise, the next for
        // which windows are lit, the one after for their tone. Brick takes 34 to 36 by day and 39
        // to 41 at dusk, and steps of 17 keep the styles apart.
        var rngSeed = (int)style * 17 + (dusk ? 5 : 0);
        Color wall, glass, frame, lit = C(255, 214, 140);
        switch (style)
        {
            case FacadeStyle.Glass: wall = C(150, 172, 190); glass = C(86, 130, 170); frame = C(196, 210, 220); break;
            case FacadeStyle.Office: wall = C(214, 210, 200); glass = C(70, 96, 120); frame = C(150, 150, 150); break;
            case FacadeStyle.Brick: wall = C(168, 88, 66); glass = C(60, 80, 96); frame = C(236, 232, 222); break;
            case FacadeStyle.Industrial: wall = C(176, 172, 164); glass = C(80, 96, 104); frame = C(110, 110, 110); break;
            case FacadeStyle.Hotel: wall = C(246, 242, 234); glass = C(90, 140, 170); frame = C(255, 255, 255); break;
            case FacadeStyle.Siding: wall = C(240, 238, 232); glass = C(80, 110, 140); frame = C(255, 255, 255); break;
            // Plaster has no case of its own and takes its colours here.
            default: wall = C(238, 232, 220); glass = C(74, 100, 128); frame = C(250, 250, 246); break;
        }
        // Done before anything is drawn, so shades later derived from wall, frame and glass darken
        // too. The lit colour is left at full strength to stand out.
        if (dusk) { wall = wall.Scale(0.45f); frame = frame.Scale(0.5f); glass = glass.Scale(0.5f); }
        var c = new PixelCanvas(n, n, wall);
        if (style == FacadeStyle.Brick)
        {
            for (int y = 0; y < n; y += 4)
            {
                c.Rect(0, y, n, 1, wall.Scale(0.8f));
                // Upright joints are 8 pixels apart and start at 0 or 4 on alternate courses: y =
                // 0 starts at 0, y = 4 at 4.
                for (int x = (y / 4) % 2 * 4; x < n; x += 8) c.Rect(x, y, 1, 4, wall.Scale(0.8f));
            }
        }
        // Noise goes on before the windows, so it mottles the wall but not the panes and frames.
        c.Noise(rngSeed, 0.04f, 1, 0.03f, 32);
        for (int fy = 0; fy < 4; fy++)
            for (int bx = 0; bx < 4; bx++)
            {
                // By day no window is lit. At dusk the hash decides per window, so the pattern is
                // the same throughout a style and repeats with the texture.
                bool on = dusk && PixelCanvas.Hash(bx, fy, rngSeed + 1) < 0.62f;
                float tone = 0.85f + 0.3f * PixelCanvas.Hash(bx, fy, rngSeed + 2);
                // Lit windows vary less than dark ones: a tone of 0.85 scales the glass by 0.85
                // but the lit colour by 0.9775.
                var g = on ? lit.Scale(0.85f + 0.15f * tone) : glass.Scale(tone);
                int x0 = bx * bay, y0 = fy * floor;
                switch (style)
                {
                    case FacadeStyle.Glass:
                        // Nearly the whole cell is glass; the frame-coloured strips after it split
                        // the pane and mark the floor. The lighter streak is a reflection and is
                        // left out when the window is lit.
                        c.Rect(x0 + 1, y0 + 2, bay - 2, floor - 4, g);
                        c.Rect(x0 + bay / 2, y0 + 2, 1, floor - 4, frame);
                        c.Rect(x0, y0, bay, 2, frame);
                        if (!on) c.Rect(x0 + 3, y0 + 4, 6, floor - 10, g.Scale(1.25f));
                        break;
                    case FacadeStyle.Office:
                        // The pane fills the bay's full width, so neighbours join into one ribbon
                        // across the facade, divided only by the thin frame line in each bay's
                        // last column.
                        c.Rect(x0, y0 + 10, bay, 14, g);
                        c.Rect(x0 + bay - 1, y0 + 10, 1, 14, frame);
                        break;
                    case FacadeStyle.Industrial:
                        c.Rect(x0 + 4, y0 + 4, bay - 8, 8, g);
                        c.Frame(x0 + 3, y0 + 3, bay - 6, 10, 1, frame);
                        c.Rect(x0 + 6, y0 + 14, 2, 16, wall.Scale(0.85f));
                        break;
                    case FacadeStyle.Hotel:
                        c.Rect(x0 + 5, y0 + 6, bay - 10, floor - 10, g);
                        // A balcony: this slab covers rows 26 to 28 and so overlaps the pane's
                        // last two rows, which is why it is drawn after the glass. The posts
                        // beside it stand on rows 22 to 25.
                        c.Rect(x0 + 2, y0 + floor - 6, bay - 4, 3, frame.Scale(0.9f));
                        c.Rect(x0 + 2, y0 + floor - 10, 1, 4, frame.Scale(0.8f));
                        c.Rect(x0 + bay - 3, y0 + floor - 10, 1, 4, frame.Scale(0.8f));
                        break;
                    default:
                        // Used by Brick, Plaster and Siding: a 16 by 19 pane, a one-pixel frame
                        // just outside it, and a sill that is wider than the frame and covers its
                        // last row.
                        c.Rect(x0 + 8, y0 + 7, bay - 16, floor - 13, g);
                        c.Frame(x0 + 7, y0 + 6, bay - 14, floor - 11, 1, frame);
                        c.Rect(x0 + 6, y0 + floor - 6, bay - 12, 2, frame);
                        // Shutters beside the frame, as tall as it is, in a darker glass colour;
                        // they are drawn only for unlit windows.
                        if (style == FacadeStyle.Plaster && !on)
                        {
                            c.Rect(x0 + 3, y0 + 6, 3, floor - 11, glass.Scale(0.7f));
                            c.Rect(x0 + bay - 6, y0 + 6, 3, floor - 11, glass.Scale(0.7f));
                        }
                        break;
                }
            }
        if (style == FacadeStyle.Siding)
            for (int y = 0; y < n; y += 4) for (int x = 0; x < n; x++) if (c.Get(x, y) == wall) c.Scale(x, y, 0.9f);
        return c.ToTexture($"facade-{style}");
    });

    /// <summary>A ground-floor shopfront, 12 m across and 4 m high: shop windows and doors.</summary>
    public static Texture2D Shopfront(bool dusk = false) => Get($"shopfront-{dusk}", () =>
    {
        const int w = 128, h = 48;
        var wall = dusk ? C(70, 66, 64) : C(220, 214, 204);
        var glass = dusk ? C(255, 220, 150) : C(70, 100, 120);
        var c = new PixelCanvas(w, h, wall);
        c.Noise(121, 0.04f);
        for (int s = 0; s < 2; s++)
        {
            // Two identical shops of 64 pixels, 6 m each, fill the 12 m repeat.
            int x0 = s * 64;
            c.Rect(x0 + 4, 14, 40, 30, glass);
            c.Rect(x0 + 4, 26, 40, 1, wall.Scale(0.7f));
            // The door covers rows 16 to 47 and so reaches the canvas's last row, while the window
            // stops at row 43 and leaves a strip of wall.
            c.Rect(x0 + 48, 16, 12, 32, dusk ? C(200, 170, 120) : C(90, 70, 50));
            c.Rect(x0 + 4, 4, 56, 6, wall.Scale(0.8f));
        }
        return c.ToTexture("shopfront");
    });

    public static Texture2D RoofGravel => Get("roof-gravel", () =>
    {
        var c = new PixelCanvas(64, 64, C(120, 118, 114));
        c.Noise(131, 0.14f, 1, 0.06f, 16);
        return c.ToTexture("roof-gravel");
    });

    public static Texture2D RoofTiles => Get("roof-tiles", () =>
    {
        var c = new PixelCanvas(64, 64, C(178, 84, 60)); // 2 m
        for (int r = 0; r < 8; r++)
        {
            c.Rect(0, r * 8 + 6, 64, 2, C(120, 56, 40));
            // Tile joints are 8 pixels apart and shift by 4 on every other row. Being drawn after
            // the row's shadow band, they cut through it.
            for (int x = (r % 2) * 4; x < 64; x += 8) c.Rect(x, r * 8, 1, 8, C(140, 64, 46));
        }
        c.Noise(132, 0.06f);
        return c.ToTexture("roof-tiles");
    });

    /// <summary>Corrugated sheet metal, light grey, tinted by the vertex colours of each shed or container.</summary>
    public static Texture2D Corrugated => Get("corrugated", () =>
    {
        var c = new PixelCanvas(64, 64, C(210, 210, 206)); // 3 m
        for (int x = 0; x < 64; x++)
        {
            // The sine repeats every 4 pixels, with factors 0.93, 1.08, 0.93 and 0.78 in turn.
            // That makes 16 ridges in 64 pixels, a whole number, so the sheet repeats without a
            // break.
            float k = 0.78f + 0.3f * (0.5f + 0.5f * MathF.Sin(x * MathF.PI / 2f));
            for (int y = 0; y < 64; y++) c.Scale(x, y, k);
        }
        c.Noise(141, 0.04f, 1, 0.05f, 16);
        return c.ToTexture("corrugated");
    });

    // ---- signs ----

    /// <summary>The gate banner: "CHECKPOINT" between chequered ends.</summary>
    public static Texture2D GateBanner => Get("gate-banner", () =>
    {
        const int w = 256, h = 32;
        var c = new PixelCanvas(w, h, C(255, 120, 20));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < 32; x++)
            {
                var sq = ((x / 8) + (y / 8)) % 2 == 0 ? C(250, 250, 250) : C(20, 20, 24);
                // The second write mirrors the pattern to the other end, column 0 to column 255,
                // leaving columns 32 to 223 for the text.
                c.Set(x, y, sq); c.Set(w - 1 - x, y, sq);
            }
        c.TextCentred("CHECKPOINT", w / 2, h / 2, 22, Color.white, C(150, 60, 10));
        return c.ToTexture("gate-banner", repeat: false);
    });

    /// <summary>A billboard picture with a headline and a line under it.</summary>
    public static Texture2D Billboard(string headline, string line, Color background, Color ink, Color accent) =>
        Get($"billboard-{headline}-{line}", () =>
        {
            const int w = 256, h = 128;
            var c = new PixelCanvas(w, h, background);
            // Shades the background evenly from 1.12 at row 0 through 1.0 at row 64 to about 0.88
            // at the last row. It runs first, so the strip, border and text keep flat colours.
            for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) c.Scale(x, y, 1.12f - 0.24f * y / h);
            c.Rect(0, h - 22, w, 22, accent);
            c.Frame(0, 0, w, h, 4, C(240, 240, 240));
            int s = PixelCanvas.FitSize(headline, w - 24, 56);
            c.TextCentred(headline, w / 2, 50, s, ink, background.Scale(0.5f));
            // Centred in the 22-pixel accent strip and written in the background colour to
            // contrast with it.
            c.TextCentred(line, w / 2, h - 11, PixelCanvas.FitSize(line, w - 16, 16), background);
            return c.ToTexture($"billboard-{headline}", repeat: false);
        });

    /// <summary>A strip of text that repeats seamlessly sideways, for scrolling signs.</summary>
    public static Texture2D Ticker(string text, Color background, Color ink) => Get($"ticker-{text}", () =>
    {
        const int size = 34;
        // Doubled until it holds the text and its margins, so the width is a power of two: text
        // 300 pixels wide needs 324 and gets 512.
        int w = 1;
        var (textW, textH) = PixelCanvas.Measure(text, size);
        int tw = textW + 24;
        while (w < tw) w *= 2;
        var c = new PixelCanvas(w, 64, background);
        // Centres the text in the widened canvas: in the 512-pixel case it starts at (512 - 324) /
        // 2 + 12 = 106 and leaves 106 on the other side. The text never touches the edges, so the
        // wrap falls on plain background.
        c.Text(text, (w - tw) / 2 + 12, 32 - textH / 2, size, ink);
        c.Rect(0, 0, w, 3, ink); c.Rect(0, 61, w, 3, ink);
        return c.ToTexture($"ticker-{text}");
    });

    /// <summary>The shop names painted on wall signs, all in one texture so that they draw together.</summary>
    public static readonly string[] SignNames =
    {
        "CAFE", "PIZZA", "BAKERY", "BOOKS", "DINER", "MARKET", "FLOWERS", "SHOES", "BANK", "PHARMACY",
        "TOYS", "SUSHI", "BURGER", "GYM", "MUSIC", "HOTEL", "BAR", "DELI",
    };

    /// <summary>Sign cells of 128 by 32 pixels, two to a row: light letters on a dark board, tinted per shop.</summary>
    public static Texture2D SignAtlas => Get("sign-atlas", () =>
    {
        // Room for 2 columns by 16 rows, 32 cells, of which the 18 names fill the first nine rows.
        // A longer list than 32 needs a taller canvas, and SignCell's divisor of 512 must follow.
        var c = new PixelCanvas(256, 512, C(36, 36, 44));
        for (int i = 0; i < SignNames.Length; i++)
        {
            // Names fill the rows in list order: MARKET, index 5, goes to x = 128, y = 64.
            // SignCell repeats this arithmetic.
            int x = (i % 2) * 128, y = (i / 2) * 32;
            c.Frame(x + 1, y + 1, 126, 30, 2, C(200, 200, 206));
            int s = PixelCanvas.FitSize(SignNames[i], 112, 24);
            c.TextCentred(SignNames[i], x + 64, y + 16, s, Color.white, C(20, 20, 24));
        }
        return c.ToTexture("sign-atlas", repeat: false);
    });

    /// <summary>Texture rectangle (u0, v0, u1, v1) of a name in <see cref="SignAtlas"/>, or null.</summary>
    public static (float u0, float v0, float u1, float v1)? SignCell(string name)
    {
        // An exact, case-sensitive match, so "cafe" finds nothing and gives null.
        int i = Array.IndexOf(SignNames, name);
        if (i < 0) return null;
        // The cell's pixel position divided by the atlas size: MARKET gives (0.5, 0.125, 1,
        // 0.1875). Dividing by the float 512f matters, since an integer division would give 0 for
        // every row.
        float u0 = (i % 2) * 0.5f, v0 = (i / 2) * 32 / 512f;
        return (u0, v0, u0 + 0.5f, v0 + 32 / 512f);
    }

    /// <summary>A shop or landmark sign: white letters on a colour.</summary>
    public static Texture2D Sign(string text, Color background, Color ink) => Get($"sign-{text}-{background}", () =>
    {
        const int w = 128, h = 32;
        var c = new PixelCanvas(w, h, background);
        c.Frame(0, 0, w, h, 2, ink.WithAlpha(0.6f));
        // The text is fitted inside the border, with 118 pixels of width and a size limit of 26.
        int s = PixelCanvas.FitSize(text, w - 10, h - 6);
        c.TextCentred(text, w / 2, h / 2, s, ink, background.Scale(0.6f));
        return c.ToTexture($"sign-{text}", repeat: false);
    });
}
