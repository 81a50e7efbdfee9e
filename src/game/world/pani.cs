// Scrolls its object's texture along its second coordinate, toward negative values (water
// running down a weir, a waterfall). Set from the game time like ofset.
using System.Numerics;
using Velmo.Platform;
using Velmo.Platform.Rendering;

namespace Velmo.Game.World;

public sealed class pani : Component
{
    public float scrollSpeed = 0.5f;
    public Renderer? rend;

    protected override void Start() => rend = GetComponent<Renderer>();

    protected override void Update()
    {
        if (rend == null) return;
        rend.material.SetTextureOffset("_MainTex", new Vector2(0f, -Time.time * scrollSpeed));
    }
}
