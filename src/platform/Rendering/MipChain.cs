// A picture's mip chain built on the CPU, laid out as Raylib uploads one: every level after the
// last, each half the size of the one before (rounded down, at least 1), down to 1x1.
using System.Buffers;

namespace Velmo.Platform.Rendering;

internal static class MipChain
{
    /// <summary>Levels a full chain of a <paramref name="width"/> by <paramref name="height"/> picture has.</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        for (int s = Math.Max(width, height); s > 1; s >>= 1) levels++;
        return levels;
    }

    /// <summary>
    /// The RGBA picture and its smaller levels in one pooled array (return it to <see cref="ArrayPool{T}.Shared"/>).
    /// Each texel of a level is the mean of the two by two texels under it; an odd edge folds its last texel in.
    /// </summary>
    public static byte[] Build(byte[] rgba, int width, int height, out int levels)
    {
        levels = Levels(width, height);
        int total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w >> 1), h = Math.Max(1, h >> 1)) total += w * h * 4;
        var chain = ArrayPool<byte>.Shared.Rent(total);
        Buffer.BlockCopy(rgba, 0, chain, 0, width * height * 4);
        int src = 0, sw = width, sh = height;
        for (int l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw >> 1), dh = Math.Max(1, sh >> 1);
            int dst = src + sw * sh * 4;
            Halve(chain, src, sw, sh, dst, dw, dh);
            src = dst; sw = dw; sh = dh;
        }
        return chain;
    }

    private static void Halve(byte[] a, int src, int sw, int sh, int dst, int dw, int dh)
    {
        // Each destination texel covers a box of source texels: 2x2, or 1 or 3 wide at a size of 1 or an odd edge.
        for (int y = 0; y < dh; y++)
        {
            int y0 = sh == 1 ? 0 : 2 * y;
            int y1 = sh == 1 ? 0 : (y == dh - 1 ? sh - 1 : 2 * y + 1);
            for (int x = 0; x < dw; x++)
            {
                int x0 = sw == 1 ? 0 : 2 * x;
                int x1 = sw == 1 ? 0 : (x == dw - 1 ? sw - 1 : 2 * x + 1);
                int n = (x1 - x0 + 1) * (y1 - y0 + 1);
                int o = dst + (y * dw + x) * 4;
                for (int c = 0; c < 4; c++)
                {
                    int sum = 0;
                    for (int yy = y0; yy <= y1; yy++)
                        for (int xx = x0; xx <= x1; xx++)
                            sum += a[src + (yy * sw + xx) * 4 + c];
                    a[o + c] = (byte)((sum + n / 2) / n);
                }
            }
        }
    }
}
