// Base of the on-screen driving controls. Scenes place all of them; each shows or hides its own
// object according to the steering mode. A hidden control cannot run its own frame step, so
// every control on screen (and the car) applies the mode to all of them.
using System.Numerics;

using Velmo.Platform.UI;

namespace Velmo.Platform.Vehicles;

public abstract class OnScreenControl : Component
{
    /// <summary>Every control of a runtime, shown or hidden.</summary>
    private sealed class Registry
    {
        public readonly List<OnScreenControl> Controls = new();
    }

    private static List<OnScreenControl>? Running => Runtime.Running?.Local<Registry>().Controls;

    internal override void EngineAttached() => Runtime.Current.Local<Registry>().Controls.Add(this);

    /// <summary>Whether this control is on screen in the given steering mode.</summary>
    protected abstract bool ShownIn(SteeringMode mode);

    /// <summary>The control's share of <see cref="VehicleInput"/>, set back to rest when it goes off screen.</summary>
    protected abstract void Release();

    /// <summary>The control's own rectangle on screen, as the UI last laid it out.</summary>
    protected Rect ScreenRect => GetComponent<RectTransform>()?.ScreenRect ?? default;

    protected internal virtual bool Covers(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    protected override void Update() => ApplyModes();

    protected override void OnDisable() => Release();

    internal static void ApplyModes()
    {
        if (Running is not { } controls) return;
        var mode = VehicleSettings.Mode;
        controls.RemoveAll(c => c.IsDestroyed);
        // Index loop: hiding one runs its OnDisable, which touches nothing here.
        for (int i = 0; i < controls.Count; i++)
        {
            var c = controls[i];
            if (c.IsDestroyed) continue;
            bool show = c.ShownIn(mode);
            if (c.gameObject.activeSelf != show) c.gameObject.SetActive(show);
        }
    }

    internal static bool AnyCovers(Vector2 screenPoint)
    {
        if (Running is not { } controls) return false;
        foreach (var c in controls)
            if (!c.IsDestroyed && c.gameObject.activeInHierarchy && c.Covers(screenPoint)) return true;
        return false;
    }
}
