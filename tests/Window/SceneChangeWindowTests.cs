// The window across a scene load: the frame that asks for the next scene is shown whole.
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Rendering;
using Velmo.Platform.UI;

namespace Velmo.Tests.Window;

public sealed class SceneChangeWindowTests : WindowTest
{
    [WindowFact]
    public Task The_frame_that_loads_the_next_scene_still_shows_its_pictures() => WithWindow(host =>
    {
        var green = Color.FromBytes(40, 220, 60);
        LoadScene(host, () =>
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.clearFlags = CameraClear.SolidColor;
            cam.backgroundColor = Color.FromBytes(20, 20, 120);
            var picture = new Texture2D(8, 8) { name = "green" };
            picture.Fill(green);
            picture.Apply();
            Ui.Picture(Ui.Canvas("canvas").transform, "picture", picture, Ui.Center, Vector2.Zero, new Vector2(600, 300));
        });
        host.Step(2);
        SceneRegistry.Register(990, "window test next scene", () => new GameObject("empty"));
        // The shot's frame draws the picture and loads the next scene at its end, as the splash's last frame does.
        SceneManager.LoadScene("window test next scene");
        var shot = Shot(host);
        Assert.Equal("window test next scene", SceneManager.GetActiveScene().name);
        var centre = shot.Around(shot.Width / 2, shot.Height / 2);
        Assert.True(Pixels.Distance(centre, green) < 0.05f, $"the picture showed as {centre} in the frame that loaded the next scene");
    });
}
