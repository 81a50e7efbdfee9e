// A level in a real window: the player holds W (sent by xdotool to the window, as a keyboard
// would) and drives the car through the gate ahead; the coin label changes on screen.
using System.Numerics;
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Hosts;
using Velmo.Platform.Physics;
using Velmo.Platform.UI;
using Velmo.Tests.Support;
using Velmo.Tests.Window;

namespace Velmo.Tests.Play;

public sealed class DriveWindowTests : WindowTest
{
    private static void Xdo(params string[] args)
    {
        var (code, output) = Run("xdotool", args);
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)}: {output}");
    }

    [WindowFact(needsXdotool: true)]
    public Task Holding_W_in_the_window_drives_through_a_gate_and_the_coin_label_changes() => WithWindow(host =>
    {
        LoadCareerLevel(host, 1);
        host.Step(10);

        // Put the car on the road 15 m before the first gate, facing through it.
        var gate = GameObject.Find("gate0")!;
        var car = GameObject.FindWithTag("Player")!;
        car.transform.position = gate.transform.position - gate.transform.forward * 15f + new Vector3(0, 0.3f, 0);
        car.transform.rotation = gate.transform.rotation;
        car.GetComponent<Rigidbody>()!.SyncFromTransform();
        host.Step(30);
        var label = GameObject.Find("HudCanvas/CoinsPannel/Coins")!.GetComponent<Text>()!;
        Assert.Equal("0", label.text);

        var ids = Run("xdotool", "search", "--name", WindowHost.Title).output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(ids);
        var sender = Task.Run(() =>
        {
            Xdo("windowfocus", ids[^1]);
            Xdo("keydown", "w");
        });
        try
        {
            Waiting.WaitUntil(() => label.text != "0", TimeSpan.FromSeconds(40), () => host.Step());
        }
        finally
        {
            sender.GetAwaiter().GetResult();
            Xdo("keyup", "w");
        }
        host.Step(5);

        Assert.Equal("150", label.text);
        Assert.Equal(150, PlayerPrefs.GetInt(StoredKeys.Coins));
        Assert.Equal("Untagged", gate.tag);
    }, width: 1280, height: 720);
}
