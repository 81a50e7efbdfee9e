// Keep the look: a few fixed views of the built game drawn in a window and compared with
// pictures saved from an earlier build. Drawing may get faster; it must not look different.
// Game time is held still from the first frame, so traffic, the countdown and the camera's
// smoothing do not move between runs. A missing reference is written and the test fails,
// naming it; VELMO_WRITE_LOOKS=1 rewrites them all.
using System.Numerics;
using System.Runtime.CompilerServices;
using Velmo.Game.Frontend.Showroom;
using Velmo.Game.Scenes;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Imaging;
using Velmo.Platform.Rendering;
using Xunit.Abstractions;

namespace Velmo.Tests.Window;

public sealed class LookWindowTests : WindowTest
{
    private readonly ITestOutputHelper output;

    public LookWindowTests(ITestOutputHelper output) => this.output = output;

    private static string LooksFolder([CallerFilePath] string source = "") => Path.Combine(Path.GetDirectoryName(source)!, "Looks");

    public static TheoryData<string, string, int, bool> Views => new()
    {
        // name, scene, level, from above (else the game's own camera)
        { "menu", SceneNames.Menu, 0, false },
        { "level1-start", SceneNames.GamePlay, 1, false },
        { "level10-start", SceneNames.GamePlay, 10, false },
        { "level4-above", SceneNames.GamePlay, 4, true },
    };

    [LookWindowFact]
    [MemberData(nameof(Views))]
    public Task A_fixed_view_looks_as_it_did(string name, string scene, int level, bool above) => WithWindow(host =>
    {
        GameScenes.Register();
        DeploymentDefaults.Register();
        Velmo.Platform.Random.InitState(1234);
        AppController.IsCareerMode = true;
        AppController.goToLevel = Math.Max(0, level - 1);
        carselection.loadedVehicle = 0;
        host.Load(scene);
        // Start steps set the clock running again; the frame's time was taken before them.
        Time.timeScale = Time.PausedScale;
        host.Step();
        Time.timeScale = Time.PausedScale;
        if (above)
        {
            // High behind the start, looking far along the course: the whole city and its far props.
            var start = GameObject.Find($"VehicleStartPosition{level - 1}")!.transform;
            var go = new GameObject("look camera");
            go.AddComponent<Camera>().depth = 100;
            go.transform.position = start.position - start.forward * 30f + new Vector3(0, 45, 0);
            go.transform.LookAt(start.position + start.forward * 80f);
        }
        host.Step(4);
        // Half size: small references, and single-pixel edges count for less.
        var shot = Half(Shot(host));

        string reference = Path.Combine(LooksFolder(), name + ".png");
        if (Environment.GetEnvironmentVariable("VELMO_WRITE_LOOKS") == "1" || !File.Exists(reference))
        {
            Directory.CreateDirectory(LooksFolder());
            Png.Write(reference, shot.Width, shot.Height, shot.Rgba);
            Assert.Fail($"No reference for \"{name}\" yet: wrote {reference}; look at it and commit it.");
        }
        var (w, h, rgba) = Png.Read(reference);
        var expected = new Pixels(w, h, rgba);
        string diffNote = $"(this run's picture: {SaveForInspection(name, shot)}, the clear changes in red: {SaveForInspection(name + "-changes", Changes(shot, expected, 48))})";
        double mean = shot.MeanDifference(expected);
        double changed = ChangedShare(shot, expected, threshold: 48);
        output.WriteLine($"{name}: {mean:F2} a channel on average, {changed:P2} of pixels changed clearly");
        // A few edge pixels may flip with the draw order; a changed colour or a missing object moves these far more.
        Assert.True(mean < 2.0, $"\"{name}\" differs by {mean:F2} a channel on average {diffNote}");
        Assert.True(changed < 0.01, $"{changed:P1} of \"{name}\"'s pixels changed clearly {diffNote}");
    });

    private static Pixels Half(Pixels p)
    {
        int w = p.Width / 2, h = p.Height / 2;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                for (int c = 0; c < 4; c++)
                {
                    int i = ((2 * y) * p.Width + 2 * x) * 4 + c, below = i + p.Width * 4;
                    rgba[(y * w + x) * 4 + c] = c == 3 ? (byte)255 : (byte)((p.Rgba[i] + p.Rgba[i + 4] + p.Rgba[below] + p.Rgba[below + 4] + 2) / 4);
                }
        return new Pixels(w, h, rgba);
    }

    /// <summary>The reference in grey with the clearly changed pixels in red.</summary>
    private static Pixels Changes(Pixels a, Pixels b, int threshold)
    {
        var rgba = new byte[a.Rgba.Length];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(a.Rgba[i] - b.Rgba[i]), Math.Max(Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]), Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2])));
            byte grey = (byte)((b.Rgba[i] + b.Rgba[i + 1] + b.Rgba[i + 2]) / 6);
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = d > threshold ? ((byte)255, (byte)0, (byte)0, (byte)255) : (grey, grey, grey, (byte)255);
        }
        return new Pixels(a.Width, a.Height, rgba);
    }

    private static double ChangedShare(Pixels a, Pixels b, int threshold)
    {
        int changed = 0, n = a.Width * a.Height;
        for (int i = 0; i < a.Rgba.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(a.Rgba[i] - b.Rgba[i]), Math.Max(Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]), Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2])));
            if (d > threshold) changed++;
        }
        return changed / (double)n;
    }

    private static string SaveForInspection(string name, Pixels shot)
    {
        string path = Path.Combine(Path.GetTempPath(), $"velmo-look-{name}.png");
        Png.Write(path, shot.Width, shot.Height, shot.Rgba);
        return path;
    }
}

/// <summary>A window theory about the built game's look; skipped, saying so, without a display.</summary>
public sealed class LookWindowFactAttribute : TheoryAttribute
{
    public LookWindowFactAttribute()
    {
        if (!WindowTest.HasDisplay) Skip = WindowTest.NoDisplay;
    }
}
