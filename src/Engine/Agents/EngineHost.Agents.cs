using Engine.Agents;

namespace Engine;

public sealed partial class EngineHost
{
    private AgentRunner? _agents;

    /// <summary>
    /// The runner that moves this host's crowd agents; made when first asked for (by the first agent or
    /// agent system), then stepped once per frame in the post-update phase, after the animators.
    /// </summary>
    public AgentRunner Agents
    {
        get
        {
            if (_agents == null)
            {
                _agents = new AgentRunner(this);
                AddSystem(SystemPhase.PostUpdate, 15, _agents.Step);
            }
            return _agents;
        }
    }

    internal AgentRunner? AgentsIfCreated => _agents;
}
