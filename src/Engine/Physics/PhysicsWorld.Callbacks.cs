/*
 * Delivers the contact events of one step to the behaviours involved. Simulate calls Dispatch
 * after CollectEvents has queued the events and before RemoveEndedPairs compacts the pair table,
 * so the slot numbers in the queue still point at their pairs. Each event goes to the pair's two
 * sides in turn, and on each side to the collider's object and then to its rigid body's object.
 * Callbacks may disable or destroy things, so play state is checked again between deliveries.
 */
namespace Engine;

public sealed partial class PhysicsWorld
{
    private void Dispatch()
    {
        for (int e = 0; e < _events.Count; e++)
        {
            var ev = _events[e];
            // The reference stays valid through the callbacks: the pair array grows only while
            // pairs are being found, and Simulate refuses to run inside a callback.
            ref var p = ref _pairs[ev.pair];
            var a = p.a; var b = p.b;
            switch (ev.kind)
            {
                case EventKind.Enter:
                    // A pair whose collider left play (an earlier callback disabled it) is not entered; it may enter later.
                    if (!InPlay(a) || !InPlay(b)) break;
                    // Set before the callbacks run, so the next step sees Stay or Exit instead of
                    // a second Enter. A pair skipped above keeps false: it is queued as Enter
                    // again if it still overlaps, and gets no Exit if it does not.
                    p.entered = true;
                    p.enteredAsTrigger = p.trigger;
                    if (p.trigger)
                    {
                        SendTrigger(a, p.rbA, b);
                        if (InPlay(a) && InPlay(b)) SendTrigger(b, p.rbB, a);
                    }
                    else SendCollision(ev.pair, ev.kind, true);
                    break;
                case EventKind.Stay:
                    if (!InPlay(a) || !InPlay(b)) break;
                    SendCollision(ev.pair, ev.kind, true);
                    break;
                default:
                    SendCollision(ev.pair, ev.kind, false);
                    break;
            }
        }
    }

    /// <summary>True while a collider takes part: in the world and not waiting to be destroyed.</summary>
    private static bool InPlay(Collider c) => c.worldIndex >= 0 && !c.IsDestroyed && !c.gameObject.destroyQueued;

    private void SendTrigger(Collider self, Rigidbody? body, Collider other)
    {
        var go = self.gameObject;
        SendTriggerTo(go, other);
        // A body on the collider's own object is skipped, or its behaviours would hear the same
        // contact twice.
        if (body != null && !body.IsDestroyed && body.gameObject != go) SendTriggerTo(body.gameObject, other);
    }

    private void SendTriggerTo(GameObject go, Collider other)
    {
        var comps = go.components;
        // Behaviours added by these very callbacks wait for the next contact.
        int n = comps.Count;
        // The second bound matters when a callback removes components and the list becomes shorter
        // than n.
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            try { b.OnTriggerEnter(other); }
            catch (Exception ex) { _host.Faults.Report(b, nameof(Behaviour.OnTriggerEnter), ex); }
        }
    }

    private void SendCollision(int slot, EventKind kind, bool bothInPlay)
    {
        ref var p = ref _pairs[slot];
        var a = p.a; var b = p.b;
        var forA = _collisionA[slot] ??= new Collision();
        var forB = _collisionB[slot] ??= new Collision();
        // Read after the step has resolved contacts, so these velocities already lack the part
        // that pushed into the other shape.
        var va = p.rbA?.velocity ?? default;
        var vb = p.rbB?.velocity ?? default;
        // With a moving at (2, 0, 0) and b without a body, a is told (-2, 0, 0) and b is told (2,
        // 0, 0).
        forA.collider = b; forA.rigidbody = p.rbB; forA.normal = p.normal; forA.contactPoint = p.point; forA.penetration = p.depth; forA.relativeVelocity = vb - va;
        forB.collider = a; forB.rigidbody = p.rbA; forB.normal = -p.normal; forB.contactPoint = p.point; forB.penetration = p.depth; forB.relativeVelocity = va - vb;
        var rbA = p.rbA; var rbB = p.rbB;
        if (!bothInPlay)
        {
            // A contact that ended: tell each side still in play.
            if (InPlay(a)) SendCollisionTo(a, rbA, forA, kind);
            if (InPlay(b)) SendCollisionTo(b, rbB, forB, kind);
            return;
        }
        SendCollisionTo(a, rbA, forA, kind);
        if (InPlay(a) && InPlay(b)) SendCollisionTo(b, rbB, forB, kind);
    }

    private void SendCollisionTo(Collider self, Rigidbody? body, Collision c, EventKind kind)
    {
        var go = self.gameObject;
        SendCollisionToObject(go, c, kind);
        if (body != null && !body.IsDestroyed && body.gameObject != go) SendCollisionToObject(body.gameObject, c, kind);
    }

    private void SendCollisionToObject(GameObject go, Collision c, EventKind kind)
    {
        var comps = go.components;
        // Behaviours added by these very callbacks wait for the next contact.
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.isActiveAndEnabled) continue;
            // An exception is reported against its behaviour and goes no further, so the remaining
            // callbacks and the clean-up of ended pairs still run.
            try
            {
                if (kind == EventKind.Enter) b.OnCollisionEnter(c);
                else if (kind == EventKind.Stay) b.OnCollisionStay(c);
                else b.OnCollisionExit(c);
            }
            catch (Exception ex) { _host.Faults.Report(b, CollisionCallback(kind), ex); }
        }
    }

    private static string CollisionCallback(EventKind kind) => kind switch
    {
        EventKind.Enter => nameof(Behaviour.OnCollisionEnter),
        EventKind.Stay => nameof(Behaviour.OnCollisionStay),
        _ => nameof(Behaviour.OnCollisionExit),
    };
}
