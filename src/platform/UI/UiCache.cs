// A part of the UI that is drawn once into a texture and then put on the screen as one picture,
// until something in it changes (a text, a colour, a picture, a position, a button's state, the
// screen size): the next frame draws it into its texture again. Put it on the root of a subtree
// whose look changes seldom (a panel with a counter, a row of markers, an icon button). A part
// whose look changes every frame is drawn directly instead, until it has been still for a while.
namespace Velmo.Platform.UI;

public sealed class UiCache : Component
{
    // The painter's record of what the texture holds; nothing else reads it.
    internal readonly List<UiPainter.NodeLook> Looks = new();
    internal int Generation = -1;
    internal UiPainter.PixelRect Bounds, Slot;
    internal int ChangedInARow, LastChange = int.MinValue / 2;
    internal bool Direct;

    /// <summary>Times its picture was drawn into its texture (tests see a still part is not drawn again).</summary>
    public int Redraws { get; internal set; }

    /// <summary>Whether it was last put on the screen from its texture (false: drawn directly).</summary>
    public bool DrawnFromTexture { get; internal set; }
}
