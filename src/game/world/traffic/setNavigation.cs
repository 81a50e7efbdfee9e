// Sends its object's navigation agent toward the goal object every frame, so a goal that moves
// (a walker a dog keeps up with) is followed.
using Velmo.Platform;
using Velmo.Platform.Navigation;

namespace Velmo.Game.World.Traffic;

public sealed class setNavigation : Component
{
    public GameObject? goal;
    private NavMeshAgent? agent;

    protected override void Start() => agent = GetComponent<NavMeshAgent>();

    protected override void Update()
    {
        if (agent == null || !goal.Exists()) return;
        agent.destination = goal!.transform.position;
    }
}
