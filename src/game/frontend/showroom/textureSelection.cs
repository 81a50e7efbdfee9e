// Paints a vehicle body with the texture of the vehicle index (0 to 3; 4 and 5 keep their own).
using Velmo.Platform;
using Velmo.Platform.Rendering;

namespace Velmo.Game.Frontend.Showroom;

public sealed class textureSelection : Component
{
    public Texture2D[] taxiTexture = System.Array.Empty<Texture2D>();
    public bool isCarSelection;

    protected override void Awake() => Paint();

    protected override void Update()
    {
        if (isCarSelection) Paint();
    }

    private void Paint()
    {
        int v = carselection.loadedVehicle;
        if (v < 0 || v > 3) return;
        var body = GetComponent<Renderer>()!.material;
        // Assigning the same texture again is free, but skip it so the renderer sees no change.
        if (!ReferenceEquals(body.mainTexture, taxiTexture[v])) body.mainTexture = taxiTexture[v];
    }
}
