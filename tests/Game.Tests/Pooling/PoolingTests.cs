/*
 * Checks how ObjectPooler serves, grows and takes back copies, and how DestroyObj removes an
 * object after its life time. Pooler sets up pools from pairs of tag and size; the tests then call
 * SpawnFromPool, move the simulated clock on and inspect dictionaryPool, whose queues hold the
 * idle copies. A time of 0 starts no return unless the copy's effect has an untimedLifeTime of its
 * own. Timed builds a hidden object with DestroyObj on it, so that a test starts the life time by
 * showing it.
 */
using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Tests.Pooling;

[Collection("GameContext")]
public class PoolingTests
{
    private static readonly Template Effect = new("Fx", root =>
    {
        root.AddComponent<FxOnSpawn>().fxs = new[] { root.AddComponent<ParticleSystem>() };
    });

    private static ObjectPooler Pooler(GameFixture fx, params (string tag, int size)[] pools)
    {
        // The pools are listed inside the build scope because the pooler fills its queues from
        // that list. The scope closes on return, before a caller looks at the queues.
        using (fx.host.BeginBuild())
        {
            var p = fx.Add<ObjectPooler>("ObjectPooler");
            foreach (var (tag, size) in pools) p.pools.Add(new Pool(tag, Effect, size));
            return p;
        }
    }

    [Fact]
    public void APoolServesItsCopiesOldestFirstAndGrowsByOneWhenDry()
    {
        using var fx = new GameFixture(prefsOnDisk: false);
        var pooler = Pooler(fx, ("Hit_1", 3), ("Merge", 1));
        // A snapshot is needed, as serving copies empties the queue itself.
        var initial = pooler.dictionaryPool["Hit_1"].ToArray();
        Assert.Equal(3, initial.Length);
        Assert.All(initial, c => Assert.False(c.activeSelf));
        Assert.All(initial, c => Assert.Null(c.transform.parent));
        // Counted after the pool is filled, so that later differences come from serving alone.
        int objects = fx.host.ObjectCount;

        var served = new List<GameObject>();
        // The time of 0 keeps served copies out, so the loop drains the pool completely.
        for (int i = 0; i < 3; i++) served.Add(pooler.SpawnFromPool("Hit_1", new Vector3(i, 0, 0), Vector3.Zero, 0f)!);
        Assert.Equal(initial, served);
        Assert.Equal(objects, fx.host.ObjectCount);

        // The queue is empty now, so the pooler makes exactly one new copy and hands it out
        // without queueing it.
        var fourth = pooler.SpawnFromPool("Hit_1", new Vector3(5, 1, 2), new Vector3(0, 90, 0), 0f)!;
        Assert.DoesNotContain(fourth, initial);
        Assert.Equal(objects + 1, fx.host.ObjectCount);
        Assert.True(fourth.activeSelf);
        Assert.Equal(new Vector3(5, 1, 2), fourth.transform.position);
        Assert.Equal(90f, fourth.transform.eulerAngles.Y, 3);
        Assert.Empty(pooler.dictionaryPool["Hit_1"]);
        // The other tag has a queue of its own, which draining this one leaves alone.
        Assert.Single(pooler.dictionaryPool["Merge"]);
    }

    [Fact]
    public void ATimedCopyComesBackInactiveAfterItsTimeAndIsServedBeforeANewerOne()
    {
        using var fx = new GameFixture(prefsOnDisk: false);
        var pooler = Pooler(fx, ("Range_Lv1", 1));
        var shot = pooler.SpawnFromPool("Range_Lv1", Vector3.Zero, Vector3.Zero, 0.4f)!;
        Assert.True(shot.GetComponent<ParticleSystem>()!.isPlaying);
        // The only copy is still out, so this one is new, and its 1 s wait outlasts the checks
        // below.
        var second = pooler.SpawnFromPool("Range_Lv1", Vector3.Zero, Vector3.Zero, 1f)!;
        Assert.NotSame(shot, second);

        fx.host.RunSeconds(0.35f);
        Assert.True(shot.activeSelf);
        Assert.Empty(pooler.dictionaryPool["Range_Lv1"]);

        // The total is 0.45 s: past the first copy's 0.4 s but well short of the second's 1 s, so
        // just one copy is back.
        fx.host.RunSeconds(0.1f);
        Assert.False(shot.activeSelf);
        Assert.Equal(new[] { shot }, pooler.dictionaryPool["Range_Lv1"]);
        int objects = fx.host.ObjectCount;
        // Serving the returned copy must not create an object, which the unchanged count confirms.
        Assert.Same(shot, pooler.SpawnFromPool("Range_Lv1", Vector3.One, Vector3.Zero, 0.4f));
        Assert.Equal(objects, fx.host.ObjectCount);
    }

    [Fact]
    public void AnUntimedCopyStaysOutForGood()
    {
        using var fx = new GameFixture(prefsOnDisk: false);
        var pooler = Pooler(fx, ("DieOnRoad", 1));
        var puff = pooler.SpawnFromPool("DieOnRoad", Vector3.Zero, Vector3.Zero, 0f)!;
        fx.host.RunSeconds(5f);
        Assert.True(puff.activeSelf);
        Assert.Empty(pooler.dictionaryPool["DieOnRoad"]);
        // The first copy never returned to the queue, so this request has to make a new one.
        Assert.NotSame(puff, pooler.SpawnFromPool("DieOnRoad", Vector3.Zero, Vector3.Zero, 0f));
    }

    [Fact]
    public void AnUntimedCopyWithALifeOfItsOwnComesBack()
    {
        using var fx = new GameFixture(prefsOnDisk: false);
        var pooler = Pooler(fx, ("Hit_2", 1));
        var first = pooler.dictionaryPool["Hit_2"].Peek();
        // Set while the copy is idle, because the life time must be known when it is served. Peek
        // leaves the copy in the queue, so the next request gets this very one.
        first.GetComponent<FxOnSpawn>()!.untimedLifeTime = 0.5f;
        pooler.SpawnFromPool("Hit_2", Vector3.Zero, Vector3.Zero, 0f);
        fx.host.RunSeconds(0.55f);
        Assert.False(first.activeSelf);
        Assert.Same(first, pooler.SpawnFromPool("Hit_2", Vector3.Zero, Vector3.Zero, 0f));
    }

    [Fact]
    public void ACopyHiddenBeforeItsTimeIsNotTakenBack()
    {
        using var fx = new GameFixture(prefsOnDisk: false);
        var pooler = Pooler(fx, ("Hit_3", 1));
        var copy = pooler.SpawnFromPool("Hit_3", Vector3.Zero, Vector3.Zero, 0.5f)!;
        fx.host.RunSeconds(0.2f);
        copy.SetActive(false);
        // The clock reaches 1.2 s, far past the 0.5 s wait. Hiding the copy at 0.2 s ended that
        // wait, so nothing queues it.
        fx.host.RunSeconds(1f);
        Assert.Empty(pooler.dictionaryPool["Hit_3"]);
    }

    /// <summary>
    /// Tags must match exactly: "hit_1" differs from the pool's "Hit_1" only in case and is still
    /// unknown.
    /// </summary>
    [Theory]
    [InlineData("Range_Lv10")]
    [InlineData("")]
    [InlineData("hit_1")]
    public void AnUnknownTagIsLoggedAndYieldsNull(string tag)
    {
        using var fx = new GameFixture(prefsOnDisk: false);
        var pooler = Pooler(fx, ("Hit_1", 1));
        Assert.Null(pooler.SpawnFromPool(tag, Vector3.Zero, Vector3.Zero, 0f));
        Assert.Equal(new[] { tag + "not excist !" }, fx.log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ACopyDestroyedWhileIdleYieldsNullOnItsTurnAndLeavesThePool()
    {
        using var fx = new GameFixture(prefsOnDisk: false);
        var pooler = Pooler(fx, ("Merge", 2));
        var queue = pooler.dictionaryPool["Merge"];
        // Peek only looks, so the destroyed copy keeps its place at the head of the queue.
        var doomed = queue.Peek();
        fx.host.Destroy(doomed);
        fx.host.Tick();

        // The destroyed copy uses up its turn: it is taken from the queue and the caller gets
        // null, without a replacement being made. Callers must be ready for null even with a known
        // tag. The next request reaches the surviving copy.
        Assert.Null(pooler.SpawnFromPool("Merge", Vector3.Zero, Vector3.Zero, 0f));
        var next = pooler.SpawnFromPool("Merge", Vector3.Zero, Vector3.Zero, 0f);
        Assert.NotNull(next);
        Assert.NotSame(doomed, next);
    }

    private static DestroyObj Timed(GameFixture fx, bool isDisable)
    {
        var go = fx.host.CreateObject("Popup");
        // Hidden before the component is added, so the life time does not begin until a test shows
        // the object, with the fields below already set.
        go.SetActive(false);
        var d = go.AddComponent<DestroyObj>();
        d.lifeTime = 1f;
        d.isDisable = isDisable;
        return d;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DestroyObjHidesOrDestroysItsObjectALifeTimeAfterEachShowing(bool isDisable)
    {
        using var fx = new GameFixture(prefsOnDisk: false);
        var d = Timed(fx, isDisable);
        var go = d.gameObject;
        go.SetActive(true);
        fx.host.RunSeconds(0.9f);
        Assert.True(go.activeSelf);
        Assert.False(go.IsDestroyed);

        // The total is 1.05 s, just past the life time of 1 s.
        fx.host.RunSeconds(0.15f);
        Assert.Equal(isDisable, !go.IsDestroyed);
        // A destroyed object cannot be shown again, so only the hiding variant goes on to a second
        // round.
        if (!isDisable) return;
        Assert.False(go.activeSelf);

        // A second showing starts a full new life time: the object is still visible after 0.9 s
        // and hidden after 1.05 s.
        go.SetActive(true);
        fx.host.RunSeconds(0.9f);
        Assert.True(go.activeSelf);
        fx.host.RunSeconds(0.15f);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void DestroyObjWithAFadeReplaysTheFadeInsteadOfRemovingTheObject()
    {
        using var fx = new GameFixture(prefsOnDisk: false);
        var d = Timed(fx, isDisable: true);
        var group = d.gameObject.AddComponent<Engine.UI.CanvasGroup>();
        d.canvasGroup = group;
        d.isFadeOut = true;
        // SetAutoKill(false) keeps the finished tween alive, since showing the object has to play
        // it again.
        d.twn_Fade = fx.host.Tweens.To(() => group.alpha, v => group.alpha = v, 0f, 0.5f).SetEase(Engine.Tweens.Ease.Linear).SetAutoKill(false);
        // The fade runs out once while the object is hidden, leaving alpha at 0. The jump to 1
        // below can then only come from the replay.
        fx.host.RunSeconds(0.6f);
        Assert.Equal(0f, group.alpha);

        d.gameObject.SetActive(true);
        Assert.Equal(1f, group.alpha);
        fx.host.RunSeconds(0.25f);
        // Halfway through a linear fade of 0.5 s, alpha is 1 - 0.25 / 0.5 = 0.5.
        Assert.Equal(0.5f, group.alpha, 1);
        // At 1.75 s after the showing the life time of 1 s is over too, yet with a fade the object
        // is neither hidden nor destroyed.
        fx.host.RunSeconds(1.5f);
        Assert.True(d.gameObject.activeSelf);
        Assert.False(d.gameObject.IsDestroyed);

        d.DisableObj();
        Assert.False(d.gameObject.activeSelf);
    }
}
