using Engine.Agents;

namespace Engine;

public sealed partial class EngineHost
{
    private AgentRunner? _agents;

    /// <summary>
    /// The runner that moves this host's crowd agents; made when first asked for (by the first agent or
    /// agent system). Once made it steps once per frame in the post-update phase, after the animators
    /// (<see cref="SystemOrder.Agents"/>).
    /// </summary>
    public AgentRunner Agents => _agents ??= new AgentRunner(this);

    internal AgentRunner? AgentsIfCreated => _agents;
}
