// Mip chains averaged on the CPU, in the layout the GL upload reads.
using Velmo.Platform.Rendering;

namespace Velmo.Tests.Platform;

public class RenderMipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(128, 128, 8)]
    [InlineData(1024, 64, 11)]
    [InlineData(96, 160, 8)]
    public void A_chain_runs_down_to_one_texel(int w, int h, int levels) => Assert.Equal(levels, MipChain.Levels(w, h));

    [Fact]
    public void Each_level_follows_the_last_and_averages_the_texels_under_it()
    {
        // 3x2: the odd last column folds into the one texel of level 1.
        byte[] rgba =
        {
            0, 0, 0, 255,    30, 0, 0, 255,   60, 0, 0, 0,
            90, 0, 0, 255,  120, 0, 0, 255,  150, 0, 0, 0,
        };
        var chain = MipChain.Build(rgba, 3, 2, out int levels);
        try
        {
            Assert.Equal(2, levels);
            Assert.Equal(rgba, chain[..rgba.Length]);
            // Level 1 is 1x1 over all six texels: red (0+30+60+90+120+150)/6, alpha 4*255/6.
            Assert.Equal(new byte[] { 75, 0, 0, 170 }, chain[rgba.Length..(rgba.Length + 4)]);
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(chain); }
    }

    [Fact]
    public void A_four_by_four_halves_into_two_by_two_boxes()
    {
        var rgba = new byte[4 * 4 * 4];
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                rgba[(y * 4 + x) * 4] = (byte)(x < 2 && y < 2 ? 200 : 0);
        var chain = MipChain.Build(rgba, 4, 4, out int levels);
        try
        {
            Assert.Equal(3, levels);
            int l1 = 64;
            Assert.Equal(200, chain[l1]);
            Assert.Equal(0, chain[l1 + 4]);
            Assert.Equal(0, chain[l1 + 8]);
            Assert.Equal(0, chain[l1 + 12]);
            // Level 2 (1x1) averages level 1: 200/4.
            Assert.Equal(50, chain[l1 + 16]);
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(chain); }
    }

    [Theory]
    // grey, alpha a texel over 2x2 texels: the mean rounds (0+1+0+0)/4 down, the GL's pairs round up.
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_two_channel_chain_rounds_as_asked(bool asGl, int alpha)
    {
        byte[] greyAlpha = { 255, 0, 255, 1, 255, 0, 255, 0 };
        var chain = MipChain.Build(greyAlpha, 2, 2, 2, out int levels, asGl);
        try
        {
            Assert.Equal(2, levels);
            Assert.Equal(greyAlpha, chain[..8]);
            Assert.Equal(new byte[] { 255, (byte)alpha }, chain[8..10]);
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(chain); }
    }
}
