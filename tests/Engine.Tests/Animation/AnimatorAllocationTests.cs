/*
 * Checks that 200 animators sharing one controller play, fire events and take triggers without
 * allocating on the current thread. Frames drives the load, first as a warm-up and then between
 * two allocation readings.
 */
using Engine;

namespace Engine.Tests.Animation;

public class AnimatorAllocationTests
{
    private sealed class StepCounter : Behaviour
    {
        public int steps;
        /// <summary>
        /// Called through the "Step" events of both clips, by name.
        /// </summary>
        private void Step() => steps++;
    }

    [Fact]
    public void SteadyPlaybackWithEventsAndTriggersAllocatesNothing()
    {
        using var host = new EngineHost();
        var c = new AnimatorController().AddTrigger("Attack").AddTrigger("Run");
        var run = c.AddState("Run", new AnimationClip("Run", 0.3f, loop: true).AddEvent(0.1f, "Step"));
        var attack = c.AddState("Attack", new AnimationClip("Attack", 0.5f).AddEvent(0.2f, "Step"));
        c.AddAnyStateTransition(attack).When("Attack");
        c.AddAnyStateTransition(run).When("Run");
        attack.AddExitTransition();
        var animators = new List<Animator>();
        var counters = new List<StepCounter>();
        for (int i = 0; i < 200; i++)
        {
            var go = host.CreateObject("Soldier");
            var a = go.AddComponent<Animator>();
            a.controller = c;
            animators.Add(a);
            counters.Add(go.AddComponent<StepCounter>());
        }
        int attackHash = Animator.StringToHash("Attack");
        void Frames(int n)
        {
            for (int f = 0; f < n; f++)
            {
                // Each frame triggers a different seventh of the animators, by hash; the line
                // after sets one trigger by name, so both lookups are measured.
                for (int i = f % 7; i < animators.Count; i += 7) animators[i].SetTrigger(attackHash);
                animators[f % animators.Count].SetTrigger("Run");
                host.Tick();
            }
        }
        Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that events really fired, since idle animators would allocate nothing either.
        Assert.True(counters.Sum(x => x.steps) > 1000);
    }
}
