using System.Numerics;

namespace Engine.Agents;

/// <summary>
/// A member of the host's crowd: a disc of <see cref="radius"/> on the ground plane that walks towards a
/// goal at <see cref="speed"/> and turns to face where it walks at <see cref="turnSpeed"/>. The goal is
/// the target of an enabled <see cref="AgentFollow"/> on the same object when it has one, otherwise the
/// point given to <see cref="SetDestination"/>. The host's <see cref="AgentRunner"/> moves every enabled
/// agent once per frame, but only while an <see cref="AgentSystem"/> is active; it keeps agents apart by
/// their radii. An agent with speed 0 stands still (moving agents walk around it), one with radius 0
/// neither pushes nor is pushed. Agents move only across X and Z; their height is left to other code.
/// </summary>
public sealed class CrowdAgent : Behaviour, ISlotted
{
    int ISlotted.slotIndex { get; set; } = -1;
    internal AgentFollow? follow;
    private bool _hasDestination;
    private Vector3 _destination;

    /// <summary>Radius of the disc the agent keeps clear of other agents, world units.</summary>
    public float radius = 0.5f;
    /// <summary>Top walking speed, units per second; 0 stops the agent at once.</summary>
    public float speed = 3.5f;
    /// <summary>How fast the agent turns towards its heading, degrees per second; 0 never turns it.</summary>
    public float turnSpeed = 360f;
    /// <summary>How fast the agent gains or loses speed, units per second squared; 0 changes speed at once.</summary>
    public float acceleration;
    /// <summary>The agent stops when it is this close to its goal, measured across the ground.</summary>
    public float stoppingDistance;
    /// <summary>When false the runner never changes the agent's rotation.</summary>
    public bool updateRotation = true;

    /// <summary>The velocity the agent walked with in the last step, before it was pushed apart from others.</summary>
    public Vector3 velocity { get; internal set; }

    /// <summary>True while a destination point is set (see <see cref="SetDestination"/>).</summary>
    public bool hasDestination => _hasDestination;
    /// <summary>The destination point; meaningful while <see cref="hasDestination"/> is true.</summary>
    public Vector3 destination => _destination;

    /// <summary>The follow component that steers this agent now, or null.</summary>
    public AgentFollow? followedBy => follow;

    /// <summary>Walks towards <paramref name="point"/> (used when no follow target steers the agent).</summary>
    public void SetDestination(Vector3 point)
    {
        _destination = point;
        _hasDestination = true;
    }

    /// <summary>Forgets the destination point; without a follow target the agent then stops.</summary>
    public void ResetPath() => _hasDestination = false;

    /// <summary>The point the agent walks to this frame: the follow target's position, else the destination.</summary>
    public bool TryGetGoal(out Vector3 goal)
    {
        var f = follow;
        if (f != null && f.isActiveAndEnabled)
        {
            var t = f.target;
            if (t != null && Alive(t) && !t.gameObject.IsDestroyed)
            {
                goal = t.position;
                return true;
            }
        }
        goal = _destination;
        return _hasDestination;
    }

    protected override void OnEnable()
    {
        velocity = Vector3.Zero;
        Host.Agents.Add(this);
    }

    protected override void OnDisable()
    {
        velocity = Vector3.Zero;
        Host.AgentsIfCreated?.Remove(this);
    }
}
