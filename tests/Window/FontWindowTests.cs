// The UI's fonts are made off the GL (their glyphs and their atlases' mip chains, on a worker while
// the scene builds): text must come out exactly as it did when Raylib loaded them and the GL
// averaged the chains.
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Rendering;
using Velmo.Platform.UI;

namespace Velmo.Tests.Window;

public sealed class FontWindowTests : WindowTest
{
    // Sizes from titles down to ones that read the atlas's smallest levels, in both faces.
    private static void Labels()
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        var canvas = Ui.Canvas("text canvas").transform;
        float[] sizes = { 64, 37, 23, 15, 11, 8, 5 };
        float y = 8;
        for (int i = 0; i < sizes.Length; i++)
        {
            foreach (bool bold in new[] { false, true })
            {
                var label = Ui.Label(canvas, $"label {i} {bold}", "Velmo 0123456789 AaQq@%&?!", Ui.TopLeft,
                    new Vector2(bold ? 330 : 10, y), new Vector2(320, sizes[i] * 1.3f), sizes[i], TextAnchor.UpperLeft, Color.white, pivot: Vector2.Zero);
                label.bold = bold;
            }
            y += sizes[i] * 1.3f + 4;
        }
    }

    [WindowFact]
    public Task Text_looks_as_it_did_when_the_GL_made_the_fonts_mipmaps() => WithWindow(host =>
    {
        try
        {
            LoadScene(host, Labels);
            host.Step(3);
            var made = Shot(host);

            UiText.MipmapsByGl = true;
            UiText.Release(gpuAlive: true);
            // A new load, so that the UI's cached parts are drawn again with the other fonts.
            LoadScene(host, Labels);
            host.Step(3);
            var byGl = Shot(host);

            Assert.Equal(byGl.Width, made.Width);
            int differing = 0, most = 0, lit = 0;
            for (int i = 0; i < made.Rgba.Length; i += 4)
            {
                int d = 0;
                for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(made.Rgba[i + c] - byGl.Rgba[i + c]));
                if (d > 0) differing++;
                most = Math.Max(most, d);
                if (byGl.Rgba[i] > 128) lit++;
            }
            Assert.True(lit > 2000, $"only {lit} lit pixels: the labels were not drawn");
            Assert.True(differing == 0, $"{differing} pixels differ, by up to {most} a channel");
        }
        finally
        {
            UiText.MipmapsByGl = false;
            UiText.Release(gpuAlive: true);
        }
    }, width: 680, height: 420);
}
