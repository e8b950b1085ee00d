/*
 * Checks cached world poses and activity against helpers that recompute both from local values and
 * parent links alone. The two random runs share a pattern: build a forest, pick an object and an
 * action by number, then compare. Their generators are seeded, so a failing step comes back on the
 * next run. The deep chain test does the same with fixed writes whose results can be worked out by
 * hand.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

// World poses and activity are cached and worked out when read. These runs do random writes, reparents
// between trees, reads and hides, and after each step compare every object with what a plain walk up
// its chain says, so a cache that is kept one write too long shows up.
public class CachedHierarchyModelTests
{
    /// <summary>
    /// Counts its enable and disable calls, and can disturb the walk that makes them by reading or
    /// toggling other objects from inside the callback.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int enables, disables;
        public List<GameObject>? peek;
        // Shown or hidden once from inside a hide, so that the walk goes on after the clock has moved.
        public GameObject? flip;
        protected override void OnEnable() { enables++; Peek(); }
        protected override void OnDisable()
        {
            disables++;
            var f = flip;
            // Cleared before the toggle, because SetActive may come back into this same OnDisable,
            // which would then toggle a second time.
            flip = null;
            f?.SetActive(!f.activeSelf);
            Peek();
        }
        // Reads in the middle of a walk fill caches the walk has not reached yet.
        private void Peek() { if (peek != null) foreach (var g in peek) _ = g.activeInHierarchy; }
    }

    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the leftmost matrix acts first:
    /// scale, then turn, then move.
    /// </summary>
    private static Matrix4x4 Local(Transform t) =>
        Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);

    /// <summary>
    /// The object's own matrix stands left of its parent's for the same reason, and the recursion
    /// ends at a root.
    /// </summary>
    private static Matrix4x4 PlainWorld(Transform t) => t.parent == null ? Local(t) : Local(t) * PlainWorld(t.parent);

    private static bool PlainActive(GameObject g)
    {
        for (var t = g.transform; t != null; t = t.parent) if (!t.gameObject.activeSelf) return false;
        return true;
    }

    /// <summary>
    /// The walk starts at t itself, so an object counts as being under itself.
    /// </summary>
    private static bool IsUnder(Transform t, Transform maybeAncestor)
    {
        for (var p = t; p != null; p = p.parent) if (p == maybeAncestor) return true;
        return false;
    }

    private static Vector3 RandomVector(Random r, float scale) =>
        new((float)(r.NextDouble() * 2 - 1) * scale, (float)(r.NextDouble() * 2 - 1) * scale, (float)(r.NextDouble() * 2 - 1) * scale);

    private static Quaternion RandomTurn(Random r) => Quat.Euler(RandomVector(r, 180));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void WorldPosesMatchAPlainWalkAfterRandomWritesReadsAndReparents(int seed)
    {
        using var host = new EngineHost();
        var r = new Random(seed);
        var all = new List<Transform>();
        // Two trees of their own (each with its own clock) and objects added under random parents.
        for (int i = 0; i < 24; i++)
        {
            // The first two objects are roots, which also keeps the pick from reading an empty
            // list. Later ones are roots one time in five.
            Transform? parent = i < 2 || r.Next(5) == 0 ? null : all[r.Next(all.Count)];
            all.Add(host.CreateObject("t" + i, parent).transform);
        }
        for (int step = 0; step < 3000; step++)
        {
            var t = all[r.Next(all.Count)];
            // Numbers 0 to 8 write or reparent; 9 to 11 fall through to the reads, about a quarter
            // of the steps.
            switch (r.Next(12))
            {
                case 0: t.localPosition = RandomVector(r, 5); break;
                case 1: t.localRotation = RandomTurn(r); break;
                // Gives 0.46 to 1.54 on an axis, with the axes at most 0.08 apart. A scale of zero
                // would collapse children onto their parent's origin and hide errors in their
                // positions.
                case 2: t.localScale = new Vector3(0.5f) + RandomVector(r, 0.4f) * new Vector3(0.1f) + new Vector3((float)r.NextDouble()); break;
                case 3: t.position = RandomVector(r, 5); break;
                case 4: t.rotation = RandomTurn(r); break;
                case 5: t.Translate(RandomVector(r, 1)); break;
                case 6: t.Rotate(RandomVector(r, 30)); break;
                case 7: t.LookAt(RandomVector(r, 10)); break;
                case 8:
                {
                    var p = r.Next(4) == 0 ? null : all[r.Next(all.Count)];
                    // Parenting an object to itself or to a descendant would close a loop and the
                    // plain walks would not end, so it becomes a root instead.
                    if (p != null && IsUnder(p, t)) p = null;
                    t.SetParent(p, r.Next(2) == 0);
                    break;
                }
                default:
                    // Reads between writes, so that some caches are current and others are not.
                    _ = all[r.Next(all.Count)].localToWorldMatrix;
                    _ = all[r.Next(all.Count)].rotation;
                    break;
            }
            // The comparison reads all objects and so refreshes their caches. Running it only on
            // steps 0, 7, 14 and so on lets several writes pile up on stale caches in between.
            if (step % 7 != 0) continue;
            foreach (var x in all)
            {
                var want = PlainWorld(x);
                var got = x.localToWorldMatrix;
                // The allowed error grows with distance to make room for float rounding: 0.01 at
                // the origin, 0.1 at 9 units away.
                Assert.True(Vector3.Distance(want.Translation, got.Translation) < 1e-2f * (1 + want.Translation.Length()),
                    $"step {step}, {x.gameObject.name}: world position {got.Translation}, a plain walk gives {want.Translation}");
                // The parent's rotation is the engine's own answer here, not a plain walk. Parents
                // are in the list too and roots are held to their local rotation, so a chain is
                // checked link by link.
                var wantRot = x.parent == null ? x.localRotation : Quaternion.Normalize(x.parent.rotation * x.localRotation);
                Assert.True(Quat.Angle(wantRot, x.rotation) < 0.5f, $"step {step}, {x.gameObject.name}: world rotation off");
            }
        }
    }

    // A write at any link of a 64-deep chain reaches the tip, read before and after.
    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    [InlineData(63)]
    public void AWriteAnywhereInADeepChainReachesItsTip(int link)
    {
        using var host = new EngineHost();
        var chain = new List<Transform>();
        for (int i = 0; i < 64; i++)
        {
            var t = host.CreateObject("c" + i, i == 0 ? null : chain[^1]).transform;
            t.localPosition = new Vector3(0f, 1f, 0f);
            chain.Add(t);
        }
        var tip = chain[^1];
        // 64 links of one unit each put the tip at 64. This read also fills the caches that the
        // next write has to make stale.
        Assert.True(Vector3.Distance(new Vector3(0f, 64f, 0f), tip.position) < 1e-3f);
        chain[link].localPosition = new Vector3(2f, 1f, 0f);
        // Nothing is turned or scaled yet, so moving any one link by 2 in x moves the tip by just
        // that.
        Assert.True(Vector3.Distance(new Vector3(2f, 64f, 0f), tip.position) < 1e-3f, $"tip at {tip.position}");
        chain[link].localRotation = Quat.Euler(0f, 0f, 90f);
        // The answer now depends on the link: turning link 31 swings the 32 links beyond it, while
        // turning link 63, the tip itself, moves nothing. The plain walk therefore supplies the
        // expected position.
        Assert.True(Vector3.Distance(PlainWorld(tip).Translation, tip.position) < 1e-2f, $"tip at {tip.position}, a plain walk gives {PlainWorld(tip).Translation}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void ActivityAndEnableCallsMatchAPlainWalkAfterRandomHidesReparentsAndAdds(int seed)
    {
        using var host = new EngineHost();
        var r = new Random(seed);
        var all = new List<GameObject>();
        var counters = new List<Counter>();
        for (int i = 0; i < 20; i++)
        {
            Transform? parent = i == 0 || r.Next(6) == 0 ? null : all[r.Next(all.Count)].transform;
            all.Add(host.CreateObject("g" + i, parent));
        }
        for (int step = 0; step < 3000; step++)
        {
            var g = all[r.Next(all.Count)];
            // Toggles take three numbers in ten, reparents and plain reads two each, and adding an
            // object, adding a counter and switching a counter one each.
            switch (r.Next(10))
            {
                case 0: case 1: case 2: g.SetActive(!g.activeSelf); break;
                case 3:
                case 4:
                {
                    var p = r.Next(4) == 0 ? null : all[r.Next(all.Count)].transform;
                    if (p != null && IsUnder(p, g.transform)) p = null;
                    g.transform.SetParent(p, r.Next(2) == 0);
                    break;
                }
                case 5:
                    // The cap bounds the work, as all objects are walked after each step. The
                    // parent may be hidden, so a new object can start out inactive.
                    if (all.Count < 60) all.Add(host.CreateObject("g" + all.Count, g.transform));
                    break;
                case 6:
                    if (counters.Count < 40)
                    {
                        var c = g.AddComponent<Counter>();
                        // GetRange copies the list, so the peeked objects stay the same as more
                        // are made. It is set once AddComponent has returned, so an enable call
                        // made during the add does not peek.
                        if (r.Next(2) == 0) c.peek = all.GetRange(0, Math.Min(all.Count, 12));
                        if (r.Next(3) == 0) c.flip = all[r.Next(all.Count)];
                        counters.Add(c);
                    }
                    break;
                case 7:
                    // On a hidden object this switch must cause no callback, which the balance
                    // below would show.
                    if (counters.Count > 0) { var c = counters[r.Next(counters.Count)]; c.enabled = !c.enabled; }
                    break;
                default:
                    _ = all[r.Next(all.Count)].activeInHierarchy;
                    break;
            }
            foreach (var x in all)
                Assert.True(PlainActive(x) == x.activeInHierarchy, $"step {step}, {x.name}: activeInHierarchy {x.activeInHierarchy}, a plain walk gives {PlainActive(x)}");
            foreach (var c in counters)
            {
                // A counter that is on has one more enable than disables, and one that is off has
                // as many of each. A call missed or made twice upsets the balance: two enables in
                // a row give 2.
                bool on = c.enabled && PlainActive(c.gameObject);
                Assert.True(c.enables - c.disables == (on ? 1 : 0),
                    $"step {step}, {c.gameObject.name}: {c.enables} enables and {c.disables} disables while it is {(on ? "on" : "off")}");
            }
        }
    }
}
