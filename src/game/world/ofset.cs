// Scrolls its object's texture sideways (a billboard ticker, a river). The offset is set from
// the game time, not added up, so two objects with one speed scroll in step.
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Rendering;

namespace Velmo.Game.World;

public sealed class ofset : Component
{
    public float scrollSpeed = 0.5f;
    public Renderer? rend;

    protected override void Start() => rend = GetComponent<Renderer>();

    protected override void Update()
    {
        if (rend == null) return;
        rend.material.SetTextureOffset("_MainTex", new Vector2(Time.time * scrollSpeed, 0f));
    }
}
