// Base of the on-screen driving controls. Scenes place all of them; each shows or hides its own
// object according to the steering mode. A hidden control cannot run its own frame step, so
// every control on screen (and the car) applies the mode to all of them.
using System.Numerics;

namespace Velmo.Platform;

public abstract class OnScreenControl : Component
{
    private static readonly List<OnScreenControl> Registered = new();

    protected OnScreenControl()
    {
        lock (Registered) Registered.Add(this);
    }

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
        var mode = VehicleSettings.Mode;
        lock (Registered)
        {
            Registered.RemoveAll(c => c.IsDestroyed);
            // Index loop: hiding one runs its OnDisable, which touches nothing here.
            for (int i = 0; i < Registered.Count; i++)
            {
                var c = Registered[i];
                if (c.gameObject == null || !c.Runs) continue;
                bool show = c.ShownIn(mode);
                if (c.gameObject.activeSelf != show) c.gameObject.SetActive(show);
            }
        }
    }

    internal static bool AnyCovers(Vector2 screenPoint)
    {
        lock (Registered)
        {
            foreach (var c in Registered)
                if (!c.IsDestroyed && c.gameObject != null && c.gameObject.activeInHierarchy && c.Covers(screenPoint)) return true;
        }
        return false;
    }

    /// <summary>Belongs to the running scene (not a leftover of an earlier runtime).</summary>
    private bool Runs => Runtime.HasCurrent && !gameObject.IsDestroyed;
}
