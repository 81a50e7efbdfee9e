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
    public static byte[] Build(byte[] rgba, int width, int height, out int levels) => Build(rgba, width, height, 4, out levels);

    /// <summary>
    /// As the RGBA one, for pictures of <paramref name="channels"/> bytes a texel (a font's grey and
    /// alpha: 2). <paramref name="asGl"/> rounds as software GL's own mipmap pass does (each pair of
    /// a row first, then the two rows), so that a picture it used to average looks exactly as before.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, int channels, out int levels, bool asGl = false)
    {
        levels = Levels(width, height);
        var chain = ArrayPool<byte>.Shared.Rent(Bytes(width, height, channels, levels));
        pixels[..(width * height * channels)].CopyTo(chain);
        int src = 0, sw = width, sh = height;
        for (int l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw >> 1), dh = Math.Max(1, sh >> 1);
            int dst = src + sw * sh * channels;
            if (asGl) HalveAsGl(chain, src, sw, sh, dst, dw, dh, channels);
            else Halve(chain, src, sw, sh, dst, dw, dh, channels);
            src = dst; sw = dw; sh = dh;
        }
        return chain;
    }

    /// <summary>Bytes of a chain of <paramref name="levels"/> levels.</summary>
    public static int Bytes(int width, int height, int channels, int levels)
    {
        int total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w >> 1), h = Math.Max(1, h >> 1)) total += w * h * channels;
        return total;
    }

    private static void Halve(byte[] a, int src, int sw, int sh, int dst, int dw, int dh, int channels)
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
                int o = dst + (y * dw + x) * channels;
                for (int c = 0; c < channels; c++)
                {
                    int sum = 0;
                    for (int yy = y0; yy <= y1; yy++)
                        for (int xx = x0; xx <= x1; xx++)
                            sum += a[src + (yy * sw + xx) * channels + c];
                    a[o + c] = (byte)((sum + n / 2) / n);
                }
            }
        }
    }

    // A size of 1 repeats its texel; the last texel of an odd edge is left out (font atlases are powers of two).
    private static void HalveAsGl(byte[] a, int src, int sw, int sh, int dst, int dw, int dh, int channels)
    {
        for (int y = 0; y < dh; y++)
        {
            int y0 = sh == 1 ? 0 : 2 * y, y1 = sh == 1 ? 0 : 2 * y + 1;
            for (int x = 0; x < dw; x++)
            {
                int x0 = sw == 1 ? 0 : 2 * x, x1 = sw == 1 ? 0 : 2 * x + 1;
                int r0 = src + y0 * sw * channels, r1 = src + y1 * sw * channels;
                int o = dst + (y * dw + x) * channels;
                for (int c = 0; c < channels; c++)
                {
                    int top = (a[r0 + x0 * channels + c] + a[r0 + x1 * channels + c] + 1) >> 1;
                    int bottom = (a[r1 + x0 * channels + c] + a[r1 + x1 * channels + c] + 1) >> 1;
                    a[o + c] = (byte)((top + bottom + 1) >> 1);
                }
            }
        }
    }
}
