/*
 * Checks how Android calls behave with no device behind them. One theory runs the bridge
 * operations against the desktop bridge and inspects the exception; the other tests cover which
 * bridge the current runtime hands out and how the recording bridge tracks objects, planned
 * failures and its transcript.
 */
using Velmo.Platform.Android;
using Velmo.Platform.Hosts;
using Velmo.Tests.Support;

namespace Velmo.Tests.Ads;

/// <summary>The two bridges GameGUI can meet: the desktop's, which fails every call, and the recording one of the tests.</summary>
public sealed class GameGUIBridgeTests : GameTest
{
    /// <summary>
    /// Each row holds the class and member the exception must name, then the call itself. Creating
    /// and releasing have no member name of their own, so those rows expect the constants from
    /// AndroidBridge.
    /// </summary>
    public static TheoryData<string, string, Action<IAndroidBridge>> DesktopCalls => new()
    {
        { "org.example.Maker", AndroidBridge.Constructor, b => b.New("org.example.Maker", "x") },
        { "org.example.Single", "instance", b => b.CallStatic("org.example.Single", "instance") },
        { "org.example.Player", "currentActivity", b => b.GetStatic("org.example.Player", "currentActivity") },
        { "org.example.Thing", "run", b => b.Call(new JavaObject("org.example.Thing", 1), "run", "a", "b") },
        { "org.example.Thing", AndroidBridge.ReleaseMember, b => b.Release(new JavaObject("org.example.Thing", 1)) },
    };

    [Theory]
    [MemberData(nameof(DesktopCalls))]
    public void The_desktop_bridge_fails_every_call_naming_the_class_and_member(string className, string member, Action<IAndroidBridge> call)
    {
        var e = Assert.Throws<AndroidBridgeException>(() => call(new DesktopAndroidBridge()));
        Assert.Equal(className, e.ClassName);
        Assert.Equal(member, e.Member);
        Assert.Contains($"{className}.{member}", e.Message);
    }

    [Fact]
    public void The_runtime_uses_the_desktop_bridge_until_one_is_plugged_in_and_a_new_runtime_starts_without_it()
    {
        Assert.IsType<DesktopAndroidBridge>(AndroidBridge.Current);
        var recording = new RecordingAndroidBridge();
        AndroidBridge.Use(recording);
        Assert.Same(recording, AndroidBridge.Current);

        // The new host becomes the current runtime with a bridge of its own, so the recording one
        // plugged in above no longer applies.
        using var next = new HeadlessHost(store: Store);
        Assert.IsType<DesktopAndroidBridge>(AndroidBridge.Current);
        Assert.Throws<AndroidBridgeException>(() => AndroidBridge.Call(null, "run"));
    }

    [Fact]
    public void The_recording_bridge_refuses_a_released_object_and_fails_the_chosen_occurrence()
    {
        var b = new RecordingAndroidBridge();
        var o = b.New("org.example.Thing", 3, true);
        b.Call(o, "run", "a");
        b.Release(o);
        Assert.Throws<AndroidBridgeException>(() => b.Call(o, "run"));
        Assert.Throws<AndroidBridgeException>(() => b.Release(o));
        Assert.Throws<AndroidBridgeException>(() => b.New("org.example.Other", o));

        // Occurrences are counted from here: the two earlier "run" calls do not count. Of the
        // three calls on p, the first passes, the second fails and the third passes again.
        b.FailOn("run", occurrence: 2);
        var p = b.New("org.example.Thing");
        b.Call(p, "run");
        var e = Assert.Throws<AndroidBridgeException>(() => b.Call(p, "run"));
        Assert.Equal(RecordingAndroidBridge.FailReason, e.Reason);
        b.Call(p, "run");

        Assert.Equal(new[]
        {
            "new org.example.Thing(3, True)", "call org.example.Thing.run(a)", "release org.example.Thing",
            "call org.example.Thing.run()", "release org.example.Thing", "new org.example.Other(org.example.Thing)",
            "new org.example.Thing()", "call org.example.Thing.run()", "call org.example.Thing.run()", "call org.example.Thing.run()",
        }, b.Transcript);
        // Refused calls are recorded too. Entries 4 to 6 are the three uses of the released
        // object, and entry 9 is the planned failure.
        Assert.Equal(new[] { false, false, false, true, true, true, false, false, true, false }, b.Calls.Select(c => c.Failed));
        // Only p is left: o was released, and the refused creation of Other added no object.
        Assert.Equal(new[] { p }, b.Live);
    }
}
