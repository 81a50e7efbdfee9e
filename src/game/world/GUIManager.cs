// Puts the map camera's picture on the screen in the immediate-mode pass. The rectangle is
// worked out from the screen size on every event, so a resized window moves the map at once;
// it is drawn on the repaint event only.
using Velmo.Platform;
using Velmo.Platform.Rendering;
using Velmo.Platform.UI;

namespace Velmo.Game.World;

public sealed class GUIManager : Component
{
    public RenderTexture? MiniMapTexture;
    public Material? MiniMapMaterial;
    // Left, width, top and height as fractions of the screen, under their old names.
    public float Xmax = 0.03f;
    public float Xmin = 0.18f;
    public float Ymax = 0.05f;
    public float Ymin = 0.28f;

    /// <summary>Where the map goes on the current screen.</summary>
    public Rect MapRect()
    {
        float w = Screen.width, h = Screen.height;
        return new Rect(Xmax * w, Ymax * h, Xmin * w, Ymin * h);
    }

    protected override void OnGUI()
    {
        var rect = MapRect();
        if (Event.current.type == EventType.Repaint)
            Graphics.DrawTexture(rect, MiniMapTexture, MiniMapMaterial);
    }
}
