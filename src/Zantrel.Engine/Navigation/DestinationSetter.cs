using Zantrel.Engine.Scenes;

namespace Zantrel.Engine.Navigation;

/// <summary>Keeps the agent on its object heading for a transform.</summary>
public sealed class DestinationSetter : Component
{
    /// <summary>What to head for; none leaves the agent's destination as it is.</summary>
    public Transform? target;

    private NavAgent? agent;

    protected override void Start() => agent = Get<NavAgent>();

    protected override void Update() => Apply();

    /// <summary>Hands the target's position to the agent now.</summary>
    public void Apply()
    {
        agent ??= Get<NavAgent>();
        if (agent != null && target is { Object.Alive: true }) agent.destination = target.Position;
    }
}
