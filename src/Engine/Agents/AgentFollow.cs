namespace Engine.Agents;

/// <summary>
/// Makes a <see cref="CrowdAgent"/> walk towards a moving object: while this component is enabled the
/// agent's goal is the world position of <see cref="target"/>, read afresh every frame. With no target
/// (or a destroyed one) the agent falls back to its own destination, if any, and otherwise stands.
/// </summary>
public sealed class AgentFollow : Behaviour
{
    /// <summary>The agent to steer; the agent on the same object when left empty.</summary>
    public CrowdAgent? agent;
    /// <summary>The object to walk to; null stops following.</summary>
    public Transform? target;

    protected override void OnEnable()
    {
        agent ??= GetComponent<CrowdAgent>();
        if (agent != null) agent.follow = this;
    }

    protected override void OnDisable()
    {
        if (agent != null && agent.follow == this) agent.follow = null;
    }
}
