// Glides the showroom object towards its resting place; with the reset on every arrow press
// the vehicle slides in each time the choice changes.
using Velmo.Platform;

namespace Velmo.Game.Frontend.Showroom;

public sealed class Vehicleslider : Component
{
    public float smooth;
    public GameObject? targetPoz;

    protected override void Update()
    {
        int v = carselection.loadedVehicle;
        if (v < 0 || v > 5) return;
        transform.position = Mathf.Lerp(transform.position, targetPoz!.transform.position, Time.deltaTime * smooth);
    }
}
