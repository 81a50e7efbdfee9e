// The overhead map in a real window: its corner of the screen shows the ground seen from above
// with the vehicle's mark in the middle and what lies ahead of the vehicle at the top.
using System.Numerics;
using Velmo.Game.Scenes;
using Velmo.Platform;

namespace Velmo.Tests.Window;

public class MinimapWindowTests : WindowTest
{
    private static readonly Color Ground = Color.FromBytes(70, 160, 70);
    private static readonly Color Landmark = Color.FromBytes(250, 220, 30);
    private static readonly Color Mark = Color.FromBytes(255, 70, 40);

    private static void Street()
    {
        RenderSettings.fog = false;
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>();
        // The player's view: low, looking along the street, sky across the top of the screen.
        cam.transform.position = new Vector3(0, 2, 8);
        cam.transform.LookAt(new Vector3(0, 4, -40));
        var ground = new GameObject("ground") { isStatic = true };
        var g = ground.AddComponent<MeshRenderer>();
        g.mesh = MeshBuilder.Plane(300, 300);
        g.sharedMaterial = new Material(Ground, ShaderKind.Unlit);
        // A bright block 22 m ahead of the vehicle, which faces -Z.
        var block = new GameObject("block");
        block.transform.position = new Vector3(0, 1, -22);
        var b = block.AddComponent<MeshRenderer>();
        b.mesh = MeshBuilder.Box(new Vector3(8, 2, 8));
        b.sharedMaterial = new Material(Landmark, ShaderKind.Unlit);
        new GameObject("car") { tag = "Player" };
        GameplayLife.MiniMap();
    }

    [WindowFact]
    public Task Map_corner_shows_the_ground_from_above_the_vehicle_mark_and_turns_with_the_vehicle() => WithWindow(host =>
    {
        LoadScene(host, Street);
        host.Step(3);
        var shot = Shot(host);
        // The map's rectangle: 3 % to 21 % across, 5 % to 33 % down.
        float left = 0.03f * shot.Width, top = 0.05f * shot.Height, width = 0.18f * shot.Width, height = 0.28f * shot.Height;
        int cx = (int)(left + width / 2), cy = (int)(top + height / 2);
        Assert.True(Pixels.Distance(shot.Around(cx, cy, 1), Mark) < 0.15f, $"the vehicle's mark in the middle: {shot.Around(cx, cy, 1)}");
        var beside = shot.Around((int)(left + width * 0.12f), (int)(top + height * 0.8f));
        Assert.True(Pixels.Distance(beside, Ground) < 0.1f, $"ground seen from above in the map: {beside}");
        // Right of the map, at the same height, the player's own view shows sky.
        var sky = shot.Around((int)(left + width * 1.6f), (int)(top + height * 0.8f));
        Assert.True(sky.b > sky.g && Pixels.Distance(sky, Ground) > 0.3f, $"the screen beside the map: {sky}");
        // Ahead of the vehicle is up on the map: 22 m ahead of a map 84 m tall is a quarter up from the middle.
        int aheadY = (int)(cy - height * 22f / 84f);
        Assert.True(Pixels.Distance(shot.Around(cx, aheadY), Landmark) < 0.1f, $"the block ahead at the top: {shot.Around(cx, aheadY)}");

        // The vehicle turns right a quarter: the block, still at -Z, is now on its left.
        host.Runtime.FindAny("car")!.transform.eulerAngles = new Vector3(0, 90, 0);
        host.Step(3);
        shot = Shot(host);
        float across = width * 22f / (84f * width / height);
        var leftOfMark = shot.Around((int)(cx - across), cy);
        Assert.True(Pixels.Distance(leftOfMark, Landmark) < 0.1f, $"the block left of the mark after the turn: {leftOfMark}");
        Assert.True(Pixels.Distance(shot.Around(cx, aheadY), Ground) < 0.1f, $"nothing ahead after the turn: {shot.Around(cx, aheadY)}");
    });
}
