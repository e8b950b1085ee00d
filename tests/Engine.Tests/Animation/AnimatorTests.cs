/*
 * Checks how an animator steps through a controller's states, when it calls clip events, and how
 * parameters open transitions. Many tests start from Soldier(), which pairs a three-state
 * controller with a relay that lists event calls in order; the rest build a small controller of
 * their own to isolate one rule. Time moves in two ways: the host's Tick, RunSeconds and RunFrames
 * go through the engine's clock, while Advance hands the animator an exact step, so state times
 * can be compared closely. A test that creates a host holds it in a using declaration, even when
 * it came out of a tuple.
 */
using Engine;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>Receives the attack clip's events the way a soldier's model does.</summary>
    private sealed class AttackRelay : Behaviour
    {
        /// <summary>
        /// Kept in call order, so one comparison checks which events fired, how often and in what
        /// sequence. The prefixes "s:", "f:", "i:" and "e:" show which kind of argument arrived.
        /// </summary>
        public readonly List<string> calls = new();
        /// <summary>
        /// Runs inside the event call, after "end" is listed, which lets a test change the animator
        /// while its Advance is still under way.
        /// </summary>
        public Action? onEnd;
        /// <summary>
        /// The methods here are reached through the name strings given to AddEvent, private ones
        /// included, so renaming one without its string leaves the event with no receiver.
        /// </summary>
        private void OnAttack() => calls.Add("hit");
        public void OnAttackEnd() { calls.Add("end"); onEnd?.Invoke(); }
        private void Step() => calls.Add("step");
        private void Tagged(string s) => calls.Add("s:" + s);
        private void Scaled(float f) => calls.Add("f:" + f);
        private void Counted(int i) => calls.Add("i:" + i);
        private void Whole(AnimationEvent e) => calls.Add("e:" + e.functionName);
        /// <summary>
        /// Throws on purpose, with the event's value in the message, so a test can check what
        /// reaches the error log.
        /// </summary>
        private void Broken(int i) => throw new InvalidOperationException("broken event " + i);
    }

    /// <summary>
    /// Builds a fresh controller on each call, so a test may alter its states without touching
    /// another test. No default state is set, and an animator given this controller starts in Idle,
    /// the first state added.
    /// </summary>
    private static AnimatorController SoldierController()
    {
        var c = new AnimatorController("Soldier")
            .AddTrigger("Idle").AddTrigger("Run").AddTrigger("Attack").AddBool("Dance").AddFloat("Speed").AddInt("Style");
        var idle = c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        // The event sits halfway through a half-second loop, so in running time it falls at 0.25,
        // 0.75, 1.25 and 1.75 s.
        var run = c.AddState("Run", new AnimationClip("Run", 0.5f, loop: true).AddEvent(0.25f, "Step"));
        // The second event lies exactly at the clip's end, so it must be called before the exit
        // transition takes the animator away.
        var attack = c.AddState("Attack", new AnimationClip("Attack", 1f).AddEvent(0.4f, "OnAttack").AddEvent(1f, "OnAttackEnd"));
        c.AddAnyStateTransition(idle).When("Idle");
        c.AddAnyStateTransition(run).When("Run");
        c.AddAnyStateTransition(attack).When("Attack");
        // Has no condition of its own: once the one-second clip has played through, the animator
        // goes back to Idle without any trigger.
        attack.AddExitTransition();
        return c;
    }

    /// <summary>
    /// The caller owns the host and must dispose it. The relay sits on the same object as the
    /// animator, which is where the clip's events look for their methods.
    /// </summary>
    private static (EngineHost host, Animator anim, AttackRelay relay) Soldier()
    {
        var host = new EngineHost();
        var go = host.CreateObject("Model");
        var anim = go.AddComponent<Animator>();
        anim.controller = SoldierController();
        var relay = go.AddComponent<AttackRelay>();
        return (host, anim, relay);
    }

    /// <summary>
    /// The names outside ASCII tell UTF-8 bytes from UTF-16 units: "é" is one char but two bytes,
    /// and the emoji is two chars but four bytes. The unchecked casts are needed where the constant
    /// is above int.MaxValue; the last three fit as they are.
    /// </summary>
    [Theory]
    [InlineData("", unchecked((int)0x811C9DC5))]
    [InlineData("a", unchecked((int)0xE40C292C))]
    [InlineData("foobar", unchecked((int)0xBF9CF968))]
    [InlineData("Attack", unchecked((int)0x8BA9331D))]
    [InlineData("é", 0x1E9DE8C1)]
    [InlineData("攻击", 0x66563C05)]
    [InlineData("😀", 0x33A29608)]
    public void StringToHashIsFnv1aOverUtf8(string name, int expected) => Assert.Equal(expected, Animator.StringToHash(name));

    /// <summary>
    /// The checks stand at about 0.38, 0.43, 0.98 and 1.03 s of the attack, just before and just
    /// after the events at 0.4 and 1 s. Each keeps 0.02 s or more away from an event, so none
    /// depends on landing exactly on it. The last two seconds show that Idle calls nothing more.
    /// </summary>
    [Fact]
    public void AttackTriggerPlaysTheClipFiresItsEventsAtTheirTimesAndReturnsToIdle()
    {
        var (host, anim, relay) = Soldier();
        using var _ = host;
        Assert.Equal("Idle", anim.currentStateName);
        anim.SetTrigger("Attack");
        host.Tick(); // the first frame has no time; the trigger is taken
        Assert.Equal("Attack", anim.currentStateName);
        Assert.False(anim.IsTriggerSet("Attack"));

        host.RunSeconds(0.38f);
        Assert.Empty(relay.calls);
        Assert.InRange(anim.normalizedTime, 0.37f, 0.39f);
        host.RunSeconds(0.05f);
        Assert.Equal(new[] { "hit" }, relay.calls);
        host.RunSeconds(0.55f);
        Assert.Equal("Attack", anim.currentStateName);
        host.RunSeconds(0.05f);
        Assert.Equal(new[] { "hit", "end" }, relay.calls);
        Assert.Equal("Idle", anim.currentStateName);
        host.RunSeconds(2f);
        Assert.Equal(new[] { "hit", "end" }, relay.calls);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.25f)]
    [InlineData(0.4f)]
    [InlineData(0.7f)]
    [InlineData(1f)]
    [InlineData(3.3f)]
    public void EventsFireExactlyOncePerPassWhateverTheStep(float step)
    {
        var (host, anim, relay) = Soldier();
        using var _ = host;
        anim.SetTrigger("Attack");
        // The steps add up to at least 3.5 s, well past the one-second attack. A step of 0.4 lands
        // on the hit, 1 lands on the end, 0.7 jumps over the hit, and 3.3 crosses both events in a
        // single advance.
        for (float t = 0; t < 3.5f; t += step) anim.Advance(step);
        Assert.Equal(new[] { "hit", "end" }, relay.calls);
        Assert.Equal("Idle", anim.currentStateName);
    }

    [Fact]
    public void TheRestOfALargeStepIsSpentInTheNextState()
    {
        var (host, anim, _) = Soldier();
        using var __ = host;
        anim.SetTrigger("Attack");
        // The attack uses 1 s of the step and Idle gets the other 0.25 s, which is a quarter of
        // its one-second clip.
        anim.Advance(1.25f);
        Assert.Equal("Idle", anim.currentStateName);
        Assert.Equal(0.25f, anim.normalizedTime, 4);
    }

    /// <summary>
    /// The expected count is the number of event times passed: 2 s covers 0.25, 0.75, 1.25 and
    /// 1.75, while 1.1 s covers only the first two.
    /// </summary>
    [Theory]
    [InlineData(2f, 1, 4)]      // one step of two seconds crosses four passes of the half-second clip
    [InlineData(0.05f, 40, 4)]
    [InlineData(0.25f, 8, 4)]   // steps that land exactly on the event count each pass once
    [InlineData(1.1f, 1, 2)]
    public void ALoopingClipCallsItsEventOncePerPass(float step, int steps, int expected)
    {
        var (host, anim, relay) = Soldier();
        using var _ = host;
        // Play enters the state directly, with no trigger, so the count starts from the beginning
        // of the clip.
        anim.Play("Run");
        for (int i = 0; i < steps; i++) anim.Advance(step);
        Assert.Equal(expected, relay.calls.Count(c => c == "step"));
    }

    /// <summary>
    /// The one-second attack lasts 1 / (animator speed × state speed): 1 / (2 × 1) = 0.5 s, 1 / (1
    /// × 4) = 0.25 s and 1 / (0.5 × 1) = 2 s.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 0.5f)]
    [InlineData(1f, 4f, 0.25f)]
    [InlineData(0.5f, 1f, 2f)]
    public void SpeedsMultiply(float animatorSpeed, float stateSpeed, float secondsToFinish)
    {
        var (host, anim, relay) = Soldier();
        using var _ = host;
        anim.controller!.FindState("Attack")!.speed = stateSpeed;
        anim.speed = animatorSpeed;
        anim.SetTrigger("Attack");
        // Stops at 99% of the expected time, and the next advance goes to 101%, so the attack must
        // end within one per cent of it on either side.
        anim.Advance(secondsToFinish * 0.99f);
        Assert.Equal("Attack", anim.currentStateName);
        anim.Advance(secondsToFinish * 0.02f);
        Assert.Equal("Idle", anim.currentStateName);
        Assert.Equal(new[] { "hit", "end" }, relay.calls);
    }

    [Fact]
    public void ZeroSpeedHoldsThePose()
    {
        var (host, anim, relay) = Soldier();
        using var _ = host;
        anim.SetTrigger("Attack");
        anim.Advance(0.2f);
        anim.speed = 0;
        // Five seconds at speed 0 add nothing, so the attack stays at 0.2, short of its hit at
        // 0.4.
        anim.Advance(5f);
        Assert.Equal(0.2f, anim.normalizedTime, 4);
        Assert.Empty(relay.calls);
    }

    [Fact]
    public void TriggersLastUntilUsedOrReset()
    {
        var (host, anim, _) = Soldier();
        using var __ = host;
        anim.enabled = false; // nothing takes transitions while disabled
        anim.SetTrigger("Run");
        anim.SetTrigger("Attack");
        anim.SetBool("Dance", true);
        Assert.True(anim.IsTriggerSet("Run"));
        anim.ResetTrigger("Run");
        Assert.False(anim.IsTriggerSet("Run"));
        Assert.True(anim.IsTriggerSet("Attack"));
        // Clears triggers only; the bool set above has to survive.
        anim.ResetAllTriggers();
        Assert.False(anim.IsTriggerSet("Attack"));
        Assert.True(anim.GetBool("Dance"));
    }

    [Fact]
    public void ATriggerForTheStatePlayingIsSpentWithoutRestartingIt()
    {
        var (host, anim, _) = Soldier();
        using var __ = host;
        anim.Advance(0.3f);
        anim.SetTrigger("Idle");
        anim.Advance(0.1f);
        Assert.Equal("Idle", anim.currentStateName);
        // 0.3 + 0.1 = 0.4 shows that Idle kept running; entering it again would have given 0.1.
        Assert.Equal(0.4f, anim.normalizedTime, 4);
        Assert.False(anim.IsTriggerSet("Idle"));
        anim.SetTrigger("Run");
        anim.Advance(0.1f);
        Assert.Equal("Run", anim.currentStateName); // no stale Idle request pulls it back
    }

    /// <summary>
    /// Each value is written one way and read the other, by hash then by name or the reverse, so
    /// both must lead to the same parameter.
    /// </summary>
    [Fact]
    public void ParametersByHashAndByNameAreTheSame()
    {
        var (host, anim, _) = Soldier();
        using var __ = host;
        anim.SetFloat(Animator.StringToHash("Speed"), 2.5f);
        anim.SetInteger("Style", 3);
        anim.SetTrigger(Animator.StringToHash("Run"));
        Assert.Equal(2.5f, anim.GetFloat("Speed"));
        Assert.Equal(3, anim.GetInteger(Animator.StringToHash("Style")));
        anim.Advance(0.01f);
        Assert.Equal("Run", anim.currentStateName);
        Assert.Equal(Animator.StringToHash("Run"), anim.currentStateHash);
    }

    /// <summary>
    /// Greater and Less are strict, so 0.5 does not pass Greater 0.5. If and IfNot are tried on a
    /// float too: a value of 1 counts as true, and their threshold plays no part.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 1f, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.2f, true)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.7f, false)]
    [InlineData(AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorConditionMode.NotEqual, 2f, 2f, false)]
    [InlineData(AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorConditionMode.IfNot, 0f, 1f, false)]
    public void NumberConditions(AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        using var host = new EngineHost();
        var c = new AnimatorController().AddFloat("Speed");
        var idle = c.AddState("Idle", new AnimationClip("Idle", 1f, true));
        var run = c.AddState("Run", new AnimationClip("Run", 1f, true));
        // The only way out of Idle, so the final state tells whether the condition held.
        idle.AddTransition(run).When("Speed", mode, threshold);
        var anim = host.CreateObject("m").AddComponent<Animator>();
        anim.controller = c;
        anim.SetFloat("Speed", value);
        anim.Advance(0.1f);
        Assert.Equal(moves ? "Run" : "Idle", anim.currentStateName);
    }

    /// <summary>
    /// Idle waits for Speed above 1; Run leaves for Rest at three quarters of its first pass, or for Idle
    /// once Speed drops below 0.5 after half a pass. The search for a transition is only run again when
    /// something it depends on moved, so every one of these changes must still be seen on the next advance.
    /// </summary>
    [Fact]
    public void EveryChangeATransitionWaitsForIsSeenOnTheNextAdvance()
    {
        using var host = new EngineHost();
        var c = new AnimatorController().AddFloat("Speed").AddInt("Mode");
        var idle = c.AddState("Idle", new AnimationClip("Idle", 1f, true));
        var run = c.AddState("Run", new AnimationClip("Run", 1f, true));
        var rest = c.AddState("Rest", new AnimationClip("Rest", 1f, true));
        idle.AddTransition(run).When("Speed", AnimatorConditionMode.Greater, 1f);
        // Both parts must hold at once: at 0.45 of the pass Speed is already low but the
        // transition stays shut, and at 0.55 it is taken.
        run.AddTransition(idle).AfterExitTime(0.5f).When("Speed", AnimatorConditionMode.Less, 0.5f);
        run.AddTransition(rest).AfterExitTime(0.75f);
        var anim = host.CreateObject("m").AddComponent<Animator>();
        anim.controller = c;
        var seen = new List<string>();
        // Advances the animator alone, not the host, and notes where each step ended.
        void Step(float dt) { anim.Advance(dt); seen.Add(anim.currentStateName); }

        anim.SetFloat("Speed", 0.8f);
        Step(0.1f);
        anim.SetFloat("Speed", 0.8f); // the same value again changes nothing
        Step(0.1f);
        anim.SetFloat("Speed", 1.5f);
        Step(0.1f);                    // into Run, where the step's time is spent: 0.1
        Step(0.3f);                    // 0.4: neither exit time reached
        anim.SetFloat("Speed", 0.2f);  // slow enough, but only from half a pass
        Step(0.05f);
        Step(0.1f);                    // 0.55: the first exit time opens with Speed already low
        Assert.Equal(new[] { "Idle", "Idle", "Run", "Run", "Run", "Idle" }, seen);

        // Starts Run again from 0. Speed is then set to 3 so that the way to Idle stays shut and
        // only the exit time at 0.75 can end the state.
        anim.Play("Run");
        anim.SetFloat("Speed", 3f);
        Step(0.7f);
        Step(0.1f);                    // 0.8: the later exit time passes with no parameter touched
        Assert.Equal("Rest", seen[^1]);

        // A transition added to the controller after the animator has searched is found as well.
        anim.SetFloat("Speed", 0f);
        // Rest has no way out yet, so it stays, and the animator has now searched it without
        // finding a transition.
        Step(0.1f);
        Assert.Equal("Rest", seen[^1]);
        // Mode was never set and so is still 0, which makes the new transition's condition true at
        // once; only its being added has changed.
        rest.AddTransition(idle).When("Mode", AnimatorConditionMode.Equals, 0f);
        Step(0.1f);
        Assert.Equal("Idle", seen[^1]);
    }

    [Fact]
    public void BoolTransitionsGoAndComeBack()
    {
        using var host = new EngineHost();
        var c = new AnimatorController().AddBool("Dance");
        var idle = c.AddState("Idle", new AnimationClip("Idle", 1f, true));
        var dance = c.AddState("Dance", new AnimationClip("Dance", 2f, true));
        // Each direction needs its own transition, because clearing the bool does not by itself
        // lead back.
        idle.AddTransition(dance).When("Dance");
        dance.AddTransition(idle).WhenNot("Dance");
        var anim = host.CreateObject("m").AddComponent<Animator>();
        anim.controller = c;
        anim.SetBool("Dance", true);
        anim.Advance(0.1f);
        Assert.Equal("Dance", anim.currentStateName);
        anim.Advance(0.1f);
        Assert.Equal("Dance", anim.currentStateName); // a bool is not spent
        anim.SetBool("Dance", false);
        anim.Advance(0.1f);
        Assert.Equal("Idle", anim.currentStateName);
    }

    [Fact]
    public void AnEndEventThatAsksForIdleLeavesAttackCleanly()
    {
        var (host, anim, relay) = Soldier();
        using var _ = host;
        // The soldier's own pattern: at the end of an attack, reset every trigger and ask for Idle.
        relay.onEnd = () => { anim.ResetAllTriggers(); anim.SetTrigger("Idle"); };
        anim.SetTrigger("Attack");
        anim.Advance(0.5f);
        anim.SetTrigger("Attack"); // a request made mid-attack is dropped by the end event
        // Takes the attack from 0.5 past its end at 1 s, where the callback clears the triggers
        // and asks for Idle.
        anim.Advance(0.6f);
        anim.Advance(0.1f);
        // The state name is what rules out a second attack: one begun after the end event would be
        // only about 0.2 s in, too early to add another "hit".
        Assert.Equal("Idle", anim.currentStateName);
        Assert.False(anim.IsTriggerSet("Attack"));
        Assert.Equal(new[] { "hit", "end" }, relay.calls);
    }

    [Fact]
    public void PlayFromAnEventEndsThatAdvance()
    {
        var (host, anim, relay) = Soldier();
        using var _ = host;
        relay.onEnd = () => anim.Play("Run");
        anim.Play("Attack");
        // The end event comes after 1 s of this step. Play, called from inside it, takes the place
        // of the exit to Idle and drops the 4 s left, so Run stands at time 0.
        anim.Advance(5f);
        Assert.Equal("Run", anim.currentStateName);
        Assert.Equal(0f, anim.stateTime);
    }

    [Fact]
    public void EventMethodsMayTakeTheEventOrOneOfItsValues()
    {
        using var host = new EngineHost();
        // The receiving method's parameter type decides what it is given: the string, float or int
        // value, or the whole event. "Missing" names a method the relay does not have, and
        // "Broken" one that throws.
        var clip = new AnimationClip("Fx", 1f)
            .AddEvent(new AnimationEvent(0.1f, "Tagged") { stringParameter = "spark" })
            .AddEvent(new AnimationEvent(0.2f, "Scaled") { floatParameter = 1.5f })
            .AddEvent(new AnimationEvent(0.3f, "Counted") { intParameter = 7 })
            .AddEvent(0.4f, "Whole")
            .AddEvent(0.5f, "Missing")
            .AddEvent(new AnimationEvent(0.6f, "Broken") { intParameter = 3 });
        var c = new AnimatorController();
        c.AddState("Fx", clip);
        var go = host.CreateObject("m");
        var anim = go.AddComponent<Animator>();
        anim.controller = c;
        var relay = go.AddComponent<AttackRelay>();
        var seen = new List<string>();
        // Sees all six events, also those whose method is absent or throws, so it does not depend
        // on the receiver.
        anim.onEvent = e => seen.Add(e.functionName);
        var sink = new MemoryLogSink();
        host.Log.AddSink(sink);
        anim.Advance(1f);
        Assert.Equal(new[] { "s:spark", "f:1.5", "i:7", "e:Whole" }, relay.calls);
        Assert.Equal(new[] { "Tagged", "Scaled", "Counted", "Whole", "Missing", "Broken" }, seen);
        // A receiver that throws is reported with its own exception, not a wrapper of the call.
        Assert.StartsWith("AttackRelay.Broken on 'm' failed: System.InvalidOperationException: broken event 3", Assert.Single(sink.Messages(LogLevel.Error)));
        anim.onEvent = null;
        // The clip does not loop and has reached its end; Play takes it back to the start, so its
        // events are crossed again.
        anim.Play("Fx");
        anim.Advance(1f);
        anim.Play("Fx");
        anim.Advance(1f);
        // The clip has now run three times, yet the absent method is reported once.
        Assert.Single(sink.Messages(LogLevel.Warning), m => m.Contains("Missing"));
    }

    [Fact]
    public void TheRunnerDrivesEnabledAnimatorsFromGameTime()
    {
        var (host, anim, _) = Soldier();
        using var __ = host;
        host.RunSeconds(0.5f);
        Assert.InRange(anim.normalizedTime, 0.45f, 0.55f);
        // Scaled time stands still, so ten more frames must leave the clip where it was.
        host.Time.timeScale = 0;
        host.RunFrames(10);
        Assert.InRange(anim.normalizedTime, 0.45f, 0.55f);
        // With the scale still 0, only unscaled time can move the clip on from about 0.5.
        anim.useUnscaledTime = true;
        host.RunFrames(12);
        Assert.InRange(anim.normalizedTime, 0.6f, 0.75f);
    }

    [Theory]
    [InlineData(false, "Idle")]
    [InlineData(true, "Run")]
    public void ReEnablingStartsOverUnlessTheStateIsKept(bool keep, string expected)
    {
        var (host, anim, _) = Soldier();
        using var __ = host;
        anim.keepStateOnDisable = keep;
        anim.SetTrigger("Run");
        anim.SetFloat("Speed", 3f);
        host.RunSeconds(0.2f);
        Assert.Equal("Run", anim.currentStateName);
        // No frame runs between switching off and on, so the state and parameters must already be
        // reset, or kept, when SetActive returns.
        anim.gameObject.SetActive(false);
        anim.gameObject.SetActive(true);
        Assert.Equal(expected, anim.currentStateName);
        Assert.Equal(keep ? 3f : 0f, anim.GetFloat("Speed"));
    }

    [Fact]
    public void UnknownOrMistypedParametersWarnOnceAndChangeNothing()
    {
        var (host, anim, _) = Soldier();
        using var __ = host;
        var sink = new MemoryLogSink();
        host.Log.AddSink(sink);
        anim.SetTrigger("Jump");
        anim.SetTrigger("Jump");
        // "Attack" exists but is a trigger. The call must neither change its type nor set it, or
        // the advance below would leave Idle.
        anim.SetBool("Attack", true);
        Assert.False(anim.GetBool("Attack"));
        anim.Advance(0.1f);
        Assert.Equal("Idle", anim.currentStateName);
        // One warning is for "Jump", although it was set twice, and one is for using "Attack" as a
        // bool.
        Assert.Equal(2, sink.Messages(LogLevel.Warning).Count());
        Assert.False(anim.HasParameter("Jump"));
        Assert.True(anim.HasParameter("Attack"));
    }

    [Fact]
    public void WithoutAControllerTheAnimatorIsInert()
    {
        using var host = new EngineHost();
        var anim = host.CreateObject("m").AddComponent<Animator>();
        anim.SetTrigger("Attack");
        anim.Advance(1f);
        host.RunFrames(3);
        Assert.Null(anim.currentClip);
        Assert.Equal("", anim.currentStateName);
        // With nothing to play the time reads as finished, so code that waits for it to reach 1
        // does not wait for ever.
        Assert.Equal(1f, anim.normalizedTime);
    }

    [Fact]
    public void ControllerDefinitionMistakesAreRefused()
    {
        var c = new AnimatorController().AddTrigger("Go");
        Assert.Throws<ArgumentException>(() => c.AddTrigger("Go"));
        // A state may have no clip; it is the repeated name on the next line that is refused.
        c.AddState("A", null);
        Assert.Throws<ArgumentException>(() => c.AddState("A", null));
        var other = new AnimatorController();
        // The name "B" is not taken in the first controller, so the two refusals below come from
        // the state belonging to another controller.
        var foreign = other.AddState("B", null);
        Assert.Throws<ArgumentException>(() => c.AddAnyStateTransition(foreign));
        Assert.Throws<ArgumentException>(() => c.defaultState = foreign);
    }
}
