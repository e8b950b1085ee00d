/*
 * Tests how FxOnSpawn gives a pooled copy back once its wait is over, on a simulated host moved on
 * by single frames or by seconds. Pooler sets up an ObjectPooler with one pool of the Effect
 * template, and the tests follow a copy out of its queue in dictionaryPool and back in. HideWatch
 * records the queue's state at the moment of hiding, and UpdateSpawner makes the request from
 * within a frame. The last test drives the effect alone, with its own callback. Shared static
 * state such as Timer.behaviour is why the class sits in the GameContext collection, whose tests
 * do not run side by side.
 */
using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Tests.Pooling;

/// <summary>The timed hand-back of pooled effects: when it comes, in what order, and that it belongs to the copy.</summary>
[Collection("GameContext")]
public class HandBackTests
{
    /// <summary>Notes, each time its copy is hidden, whether the copy was already back in its queue.</summary>
    private sealed class HideWatch : Behaviour
    {
        /// <summary>
        /// Stays null until a test sets it, so hiding that happens while the pool is being filled
        /// is not recorded.
        /// </summary>
        public Queue<GameObject>? queue;
        public readonly List<bool> queuedWhenHidden = new();

        protected override void OnDisable()
        {
            if (queue != null) queuedWhenHidden.Add(queue.Contains(gameObject));
        }
    }

    /// <summary>Asks for one copy from its Update, in the frame after it is given the tag.</summary>
    private sealed class UpdateSpawner : Behaviour
    {
        public ObjectPooler? pooler;
        public string? poolTag;
        public float time;
        public GameObject? spawned;

        protected override void Update()
        {
            // Asks once only: nothing happens before the tag is given or after a copy has been
            // received.
            if (poolTag == null || spawned != null) return;
            spawned = pooler!.SpawnFromPool(poolTag, Vector3.Zero, Vector3.Zero, time);
        }
    }

    private static readonly Template Effect = new("Fx", root =>
    {
        root.AddComponent<FxOnSpawn>().fxs = new[] { root.AddComponent<ParticleSystem>() };
        root.AddComponent<HideWatch>();
    });

    private static ObjectPooler Pooler(GameFixture fx, string tag, int size)
    {
        // The pool has to be listed before the build scope closes, and returning closes it.
        // Callers can then read dictionaryPool at once.
        using (fx.host.BeginBuild())
        {
            var p = fx.Add<ObjectPooler>("ObjectPooler");
            p.pools.Add(new Pool(tag, Effect, size));
            return p;
        }
    }

    [Fact]
    public void TheCopyIsQueuedBeforeItHidesAndTheWaitBelongsToIt()
    {
        using var fx = new GameFixture(prefsOnDisk: false);
        var pooler = Pooler(fx, "Hit_1", 1);
        var queue = pooler.dictionaryPool["Hit_1"];
        var copy = pooler.SpawnFromPool("Hit_1", Vector3.Zero, Vector3.Zero, 0.3f)!;
        var watch = copy.GetComponent<HideWatch>()!;
        // The pool's only copy is out, so its queue is empty here and only the hand-back can put
        // the copy in.
        watch.queue = queue;
        // The wait is started on the copy's own effect, not on the pooler, and so it ends when the
        // copy is hidden or destroyed.
        Assert.Same(copy.GetComponent<FxOnSpawn>(), Timer.behaviour);

        fx.host.RunSeconds(0.35f);

        Assert.False(copy.activeSelf);
        // One entry means the copy was hidden once; true means it was already queued by then.
        Assert.Equal(new[] { true }, watch.queuedWhenHidden);
        Assert.Equal(new[] { copy }, queue);
    }

    [Fact]
    public void EvenATinyWaitEndsInALaterFrameAndCopiesDueTogetherGoBackInTheOrderTheyWentOut()
    {
        using var fx = new GameFixture(prefsOnDisk: false);
        var pooler = Pooler(fx, "Hit_2", 3);
        var queue = pooler.dictionaryPool["Hit_2"];
        // Late enough that adding the wait to the clock changes nothing: it is due at once, yet not in this frame.
        fx.host.RunSeconds(2f);
        var spawner = fx.Add<UpdateSpawner>("Spawner");
        spawner.pooler = pooler;
        spawner.time = 1e-9f;
        // One frame passes without a tag, so the request falls in the Update of the next Tick.
        fx.host.Tick();
        spawner.poolTag = "Hit_2";
        fx.host.Tick();
        var tiny = spawner.spawned!;
        // The wait is already due, but the copy has to stay out for the rest of the frame that
        // served it.
        Assert.True(tiny.activeSelf);
        Assert.DoesNotContain(tiny, queue);
        fx.host.Tick();
        Assert.False(tiny.activeSelf);
        Assert.Contains(tiny, queue);

        var first = pooler.SpawnFromPool("Hit_2", Vector3.Zero, Vector3.Zero, 0.5f)!;
        var second = pooler.SpawnFromPool("Hit_2", Vector3.Zero, Vector3.Zero, 0.5f)!;
        var third = pooler.SpawnFromPool("Hit_2", Vector3.Zero, Vector3.Zero, 0.5f)!;
        // With copies a, b and c, a went out first and came back behind the others, leaving b, c,
        // a. The third request therefore gets a again.
        Assert.Same(tiny, third);
        Assert.Empty(queue);
        fx.host.RunSeconds(0.55f);
        Assert.Equal(new[] { first, second, third }, queue);
    }

    public enum Interruption { HiddenAndShownAgain, DisabledAndEnabledAgain, Destroyed }

    [Theory]
    [InlineData(Interruption.HiddenAndShownAgain)]
    [InlineData(Interruption.DisabledAndEnabledAgain)]
    [InlineData(Interruption.Destroyed)]
    public void AWaitCutShortIsOverForGoodEvenIfTheCopyComesBackBeforeItsTime(Interruption how)
    {
        using var fx = new GameFixture(prefsOnDisk: false);
        var pooler = Pooler(fx, "Hit_3", 1);
        var copy = pooler.SpawnFromPool("Hit_3", Vector3.Zero, Vector3.Zero, 0.5f)!;
        var effect = copy.GetComponent<FxOnSpawn>()!;
        fx.host.RunSeconds(0.2f);

        switch (how)
        {
            case Interruption.HiddenAndShownAgain:
                copy.SetActive(false);
                copy.SetActive(true);
                break;
            case Interruption.DisabledAndEnabledAgain:
                effect.enabled = false;
                effect.enabled = true;
                break;
            case Interruption.Destroyed:
                fx.host.Destroy(copy);
                break;
        }
        // The clock reaches 1.2 s, past the first due time of 0.5 s and also past 0.7 s, when a
        // wait restarted by the interruption would have ended.
        fx.host.RunSeconds(1f);

        Assert.Empty(pooler.dictionaryPool["Hit_3"]);
        if (how != Interruption.Destroyed) Assert.True(copy.activeSelf);
        Assert.Empty(fx.log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutAPoolerAnEffectStillHandsItselfBackAfterItsTimeUnlessHiddenFirst(bool hiddenFirst)
    {
        using var fx = new GameFixture(prefsOnDisk: false);
        // Precondition: with no pooler about, the callback passed below is the only way back.
        Assert.False(ObjectPooler.Exists);
        var effect = fx.host.Instantiate(Effect).GetComponent<FxOnSpawn>()!;
        int handedBack = 0;
        effect.OnSpawnObject(() => handedBack++, 0.3f);
        Assert.Same(effect, Timer.behaviour);
        fx.host.RunSeconds(0.2f);
        if (hiddenFirst)
        {
            effect.gameObject.SetActive(false);
            effect.gameObject.SetActive(true);
        }
        Assert.Equal(0, handedBack);

        // The total is now 0.4 s, past the wait of 0.3 s.
        fx.host.RunSeconds(0.2f);

        Assert.Equal(hiddenFirst ? 0 : 1, handedBack);
        // A finished wait hides the effect as well as calling back. A cancelled one does neither,
        // so the effect that was shown again stays visible.
        Assert.Equal(hiddenFirst, effect.gameObject.activeSelf);
    }
}
