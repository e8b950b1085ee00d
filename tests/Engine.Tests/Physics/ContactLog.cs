/*
 * Records trigger-enter and collision callbacks as strings in arrival order, so tests can check
 * both their sequence and their counts. The trigger entry is added before the onTrigger hook runs,
 * so it stays in the list even when the hook throws.
 */
using Engine;

namespace Engine.Tests.Physics;

/// <summary>Writes every contact callback it receives as "Kind:otherName".</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<string> events = new();
    public Action<Collider>? onTrigger;

    public int Count(string entry) => events.Count(e => e == entry);

    protected internal override void OnTriggerEnter(Collider other)
    {
        events.Add("Trigger:" + other.gameObject.name);
        onTrigger?.Invoke(other);
    }

    protected internal override void OnCollisionEnter(Collision c) => events.Add("Enter:" + c.gameObject.name);
    protected internal override void OnCollisionStay(Collision c) => events.Add("Stay:" + c.gameObject.name);
    protected internal override void OnCollisionExit(Collision c) => events.Add("Exit:" + c.gameObject.name);
}
