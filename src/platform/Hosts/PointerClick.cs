// A click by a button's configured name, through the same pointer input a player uses, shared
// by both hosts: whatever is drawn over the button gets the press instead.
using System.Numerics;

using Velmo.Platform.UI;

namespace Velmo.Platform.Hosts;

internal static class PointerClick
{
    public static void Click(IHost host, string buttonName, Action<Vector2> tap)
    {
        var button = Find(host.Runtime, buttonName) ?? throw new InvalidOperationException($"No active button named \"{buttonName}\".");
        // Lay out first: a button shown or created since the last frame has no rectangle yet.
        UiSystem.LayoutNow();
        var rt = button.GetComponent<RectTransform>();
        if (rt != null && rt.ScreenRect.width > 0)
        {
            tap(rt.ScreenRect.center);
            return;
        }
        // A button outside any canvas has no place on the screen: press it directly.
        button.Press();
        host.Step();
    }

    private static Button? Find(Runtime runtime, string name)
    {
        foreach (var b in runtime.FindComponents<Button>())
            if (b.buttonName == name && b.isActiveAndEnabled) return b;
        return null;
    }
}
