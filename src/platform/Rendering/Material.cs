// Surface appearance. Renderer.material gives an object its own instance, so changing one
// car's texture does not repaint the others.
using System.Numerics;

namespace Velmo.Platform.Rendering;

public enum ShaderKind
{
    /// <summary>Lit by the sun and the ambient light, fogged with distance.</summary>
    Lit,
    /// <summary>Full colour, no lighting (signs, sky, effects).</summary>
    Unlit,
    /// <summary>Lit and see-through (glass, water).</summary>
    Transparent,
}

public sealed class Material
{
    public string name = "material";
    public ShaderKind shader = ShaderKind.Lit;
    public Color color = Color.white;
    public Texture2D? mainTexture;
    public Vector2 mainTextureOffset;
    public Vector2 mainTextureScale = Vector2.One;
    /// <summary>Adds light of its own (headlights, lit windows at dusk).</summary>
    public Color emission = Color.black;

    public Material() { }
    public Material(Color color, ShaderKind shader = ShaderKind.Lit) { this.color = color; this.shader = shader; }

    public Material Clone() => (Material)MemberwiseClone();

    /// <summary>Only "_MainTex" is a texture property here.</summary>
    public void SetTextureOffset(string property, Vector2 offset)
    {
        if (property == "_MainTex") mainTextureOffset = offset;
    }

    public Vector2 GetTextureOffset(string property) => property == "_MainTex" ? mainTextureOffset : Vector2.Zero;
}
