// A rectangle of the legacy HUD in whole GUI pixels: top-left corner, y growing downward.
using Velmo.Platform;

namespace Velmo.Game.Ads;

public sealed class Position
{
    public int x;
    public int y;
    public int width;
    public int height;

    public Rect ToRect() => new(x, y, width, height);

    public override string ToString() => $"({x}, {y}, {width}, {height})";
}
