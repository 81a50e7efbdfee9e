// The gate arrow: in career mode it turns its object (an arrow hanging above the vehicle) to
// face a gate still to be passed; in free mode it hides its object in its first frame. Once
// every gate is passed it keeps its last direction, and with no gate to find it does the same.
using Velmo.Game.State;
using Velmo.Platform;

namespace Velmo.Game.World;

public sealed class ArrowPointing1 : Component
{
    public GameObject? target;

    protected override void Start()
    {
        AppController.noGate = false;
        target = GameObject.FindWithTag("Enemy");
    }

    protected override void Update()
    {
        gameObject.SetActive(AppController.IsCareerMode);
        if (AppController.noGate) return;
        if (!target.Exists()) target = GameObject.FindWithTag("Enemy");
        if (!target.Exists()) return;
        transform.LookAt(target!.transform.position, System.Numerics.Vector3.UnitY);
    }
}
