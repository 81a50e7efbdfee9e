// Keeps its object a fixed height above the player's vehicle (found by its tag whenever none
// is held), without taking the vehicle's turn: the gate arrow hangs from it and turns itself.
// Runs in the frame step, after the physics has moved the vehicle and before the arrow aims.
using System.Numerics;
using Velmo.Platform;

namespace Velmo.Game.World;

public sealed class HangAbove : Component
{
    public GameObject? target;
    public float height = 3.2f;

    protected override void Update()
    {
        if (!target.Exists()) target = GameObject.FindWithTag("Player");
        if (target.Exists()) transform.position = target!.transform.position + Vector3.UnitY * height;
    }
}
