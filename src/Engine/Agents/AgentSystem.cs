namespace Engine.Agents;

/// <summary>
/// The switch of the host's crowd: agents move only while at least one agent system is active and
/// enabled. A level keeps one on an object of its own and shows or hides that object to start or stop
/// every agent at once; stopped agents keep their places.
/// </summary>
public sealed class AgentSystem : Behaviour
{
    protected override void OnEnable() => Host.Agents.SystemOn();

    protected override void OnDisable() => Host.AgentsIfCreated?.SystemOff();
}
