// Shared materials of the scenery. Every static piece that uses one of these is merged with the
// others of the same material, so the number of materials is the number of draw calls.
using Velmo.Platform;
using Velmo.Platform.Rendering;

namespace Velmo.Game.World.City;

/// <summary>
/// Hands out one material instance per string key, made on first request and kept for the rest of
/// the run. The properties and methods only choose a key, a texture and a shader; all of them end
/// in Get, directly or through Textured. Because Scenery.Kit groups geometry by material, asking
/// twice for the same look has to return the same instance. Levels are built in parallel, so
/// requests may come from several threads at once.
/// </summary>
public static class WorldMaterials
{
    /// <summary>
    /// Touched only inside Get, under its lock. It holds Lazy wrappers rather than materials, so an
    /// entry can be added before its material exists.
    /// </summary>
    private static readonly Dictionary<string, Lazy<Material>> Cache = new();

    /// <summary>
    /// The first caller's factory decides what a key means; a later call with the same key gets
    /// that material and its own factory is ignored. Whatever changes the look must therefore be
    /// part of the key.
    /// </summary>
    public static Material Get(string key, Func<Material> make)
    {
        Lazy<Material>? m;
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out m))
                Cache[key] = m = new Lazy<Material>(() =>
                {
                    var made = make();
                    // Scenery.BuildMeshes puts this name into the names of its meshes.
                    made.name = key;
                    return made;
                });
        }
        // Read outside the lock, so a slow factory holds up only threads that want the same key.
        // Lazy runs the factory once, and if it throws, later requests for that key throw the same
        // exception again.
        return m.Value;
    }

    /// <summary>
    /// The texture comes as a delegate so that it is fetched only when the material is first made,
    /// not at each property read.
    /// </summary>
    private static Material Textured(string key, Func<Texture2D> texture, ShaderKind shader = ShaderKind.Lit) =>
        Get(key, () => new Material(Color.white, shader) { mainTexture = texture() });

    /// <summary>Untextured, coloured by the vertex colours of each piece.</summary>
    public static Material Painted => Get("painted", () => new Material(Color.white));
    /// <summary>Untextured and unlit: lamp heads, lit signs, sparkles.</summary>
    public static Material Glow => Get("glow", () => new Material(Color.white, ShaderKind.Unlit));
    public static Material Glass => Get("glass", () => new Material(new Color(0.16f, 0.22f, 0.3f, 0.86f), ShaderKind.Transparent));

    public static Material Asphalt => Textured("asphalt", () => WorldTextures.Asphalt);
    public static Material Street => Textured("street", () => WorldTextures.Street);
    public static Material Avenue => Textured("avenue", () => WorldTextures.Avenue);
    public static Material Lane => Textured("lane", () => WorldTextures.Lane);
    public static Material Crossing => Textured("crossing", () => WorldTextures.Crossing);
    public static Material Pavement => Textured("pavement", () => WorldTextures.Pavement);
    public static Material Plaza => Textured("plaza", () => WorldTextures.Plaza);
    public static Material Concrete => Textured("concrete", () => WorldTextures.Concrete);
    public static Material Grass => Textured("grass", () => WorldTextures.Grass);
    public static Material Sand => Textured("sand", () => WorldTextures.Sand);
    public static Material Snow => Textured("snow", () => WorldTextures.Snow);
    public static Material Dirt => Textured("dirt", () => WorldTextures.Dirt);
    public static Material Cliff => Textured("cliff", () => WorldTextures.Cliff);
    public static Material Quay => Textured("quay", () => WorldTextures.QuayStone);
    public static Material Planks => Textured("planks", () => WorldTextures.Planks);
    public static Material Hazard => Textured("hazard", () => WorldTextures.Hazard);
    public static Material RoofGravel => Textured("roof-gravel", () => WorldTextures.RoofGravel);
    public static Material RoofTiles => Textured("roof-tiles", () => WorldTextures.RoofTiles);
    public static Material Corrugated => Textured("corrugated", () => WorldTextures.Corrugated);

    /// <summary>
    /// Both arguments are in the key, since each pair has its own texture; the shader stays Lit
    /// even at dusk.
    /// </summary>
    public static Material Facade(WorldTextures.FacadeStyle style, bool dusk = false) =>
        Textured($"facade-{style}-{dusk}", () => WorldTextures.Facade(style, dusk));

    /// <summary>
    /// Dusk changes both the texture and the shader: Shopfront(true) is stored as "shopfront-True"
    /// and is unlit.
    /// </summary>
    public static Material Shopfront(bool dusk = false) =>
        Textured($"shopfront-{dusk}", () => WorldTextures.Shopfront(dusk), dusk ? ShaderKind.Unlit : ShaderKind.Lit);

    /// <summary>The sea and lakes: see-through blue whose texture the ambient life scrolls.</summary>
    public static Material Water(Color tint) => Get($"water-{tint}", () =>
        new Material(tint, ShaderKind.Transparent) { mainTexture = WorldTextures.Water });

    /// <summary>
    /// Both variants show the same texture and differ only in shader, so night must be in the key
    /// or whichever was asked for first would serve for both.
    /// </summary>
    public static Material SignAtlas(bool night) =>
        Textured($"sign-atlas-{night}", () => WorldTextures.SignAtlas, night ? ShaderKind.Unlit : ShaderKind.Lit);

    /// <summary>A picture that is its own light source (signs, billboards at night).</summary>
    public static Material Picture(string key, Func<Texture2D> texture, bool glowing) =>
        Textured($"picture-{key}-{glowing}", texture, glowing ? ShaderKind.Unlit : ShaderKind.Lit);
}
