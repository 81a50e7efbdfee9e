// Placeholder: filled in by its subsystem's work.
using Velmo.Platform;

namespace Velmo.Game.Frontend;

public sealed class textureSelection : Component
{
    public Texture2D[] taxiTexture = System.Array.Empty<Texture2D>();
    public bool isCarSelection;
}
