// Shows a level's row of gate markers in the HUD while that level's scenery is shown, in
// career mode only: free mode has no gates to count.
using Velmo.Game.State;
using Velmo.Platform;

namespace Velmo.Game.Play.Hud;

public sealed class GateMarkerRow : Component
{
    public GameObject row = null!;

    protected override void OnEnable() => row.SetActive(AppController.IsCareerMode);

    protected override void OnDisable()
    {
        if (row.Exists()) row.SetActive(false);
    }
}
