// Components that put things on the screen: mesh renderers, cameras and the sun.
using System.Numerics;

namespace Velmo.Platform.Rendering;

public class Renderer : Component
{
    private Material? instance;
    public Material sharedMaterial = new();

    /// <summary>This object's own material instance, made on first use.</summary>
    public Material material
    {
        get
        {
            if (instance == null) { instance = sharedMaterial.Clone(); sharedMaterial = instance; }
            return instance;
        }
        set { instance = value; sharedMaterial = value; }
    }

    /// <summary>Shadows and culling hints for the renderer.</summary>
    public bool castShadows = true;

    /// <summary>What the renderer keeps for this object while it is drawn.</summary>
    internal object? RenderState;
}

public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh;

    // Only shown renderers are walked each frame; the renderer hears of a change at once.
    internal override void EngineActivated() { if (RenderState is RenderItem item) item.Owner.RendererShown(item); }
    internal override void EngineDeactivated() { if (RenderState is RenderItem item) item.Owner.RendererHidden(item); }
}

public enum CameraClear { SolidColor, Sky }

public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    /// <summary>Half the view height in world units, for orthographic cameras.</summary>
    public float orthographicSize = 5f;
    public CameraClear clearFlags = CameraClear.Sky;
    public Color backgroundColor = Color.FromBytes(135, 190, 235);
    /// <summary>Renders into this texture instead of the screen.</summary>
    public RenderTexture? targetTexture;
    /// <summary>Cameras draw in increasing depth; the screen camera with the highest depth is the main one.</summary>
    public float depth;

    public static Camera? main
    {
        get
        {
            Camera? best = null;
            var list = Runtime.Current.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Camera c && c.isActiveAndEnabled && c.targetTexture == null && (best == null || c.depth > best.depth)) best = c;
            return best;
        }
    }
}

public sealed class Light : Component
{
    public Color color = Color.white;
    public float intensity = 1f;
}

/// <summary>Scene-wide look: ambient light, fog and sky.</summary>
public static class RenderSettings
{
    public static Color ambientLight = Color.FromBytes(110, 115, 130);
    public static bool fog = true;
    public static Color fogColor = Color.FromBytes(190, 210, 230);
    public static float fogStart = 80f;
    public static float fogEnd = 320f;
    public static Color skyTop = Color.FromBytes(90, 150, 220);
    public static Color skyHorizon = Color.FromBytes(200, 220, 240);
    public static Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
}
