// Hides PlayerDeath's two panels when no PlayerDeath found them at load. They must start shown
// so that a zone's activation can find them by tag; a level without such a zone would otherwise
// keep them on screen. Its start step comes after every activation step of the load.
using Velmo.Platform;

namespace Velmo.Game.Play.Hud;

public sealed class PanelsHiddenAtStart : Component
{
    public GameObject[] panels = Array.Empty<GameObject>();

    protected override void Start()
    {
        foreach (var p in panels) p.SetActive(false);
    }
}
