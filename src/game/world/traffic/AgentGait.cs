// Tells a navigation agent's animator to walk while the agent is moving and to stand otherwise.
using Velmo.Platform;
using Velmo.Platform.Animation;
using Velmo.Platform.Navigation;

namespace Velmo.Game.World.Traffic;

public sealed class AgentGait : Component
{
    public string parameter = "walk";
    private NavMeshAgent? agent;
    private Animator? animator;

    protected override void Start()
    {
        agent = GetComponent<NavMeshAgent>();
        animator = GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (agent == null || animator == null) return;
        animator.SetBool(parameter, agent.velocity.LengthSquared() > 0.01f);
    }
}
