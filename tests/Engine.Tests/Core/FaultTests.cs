/*
 * Checks that an exception thrown by game code stays contained: the host reports it with the type,
 * step and object it came from, and the frame carries on for the rest. Tests attach a
 * MemoryLogSink, add a component that throws in a chosen place next to one that counts its own
 * calls, run frames, then compare the counters with the sink's messages. The same pattern covers
 * lifecycle steps, routines, wait conditions, collision callbacks and UI events. The counts matter
 * as much as the texts, since they show that a fault kept happening while the error was written
 * only once.
 */
using System.Collections;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Engine.Tests.Physics;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Core;

public class FaultTests
{
    /// <summary>Throws from the one step named in <see cref="throwIn"/>, every time that step runs.</summary>
    private class Faulty : Behaviour
    {
        public string throwIn = "";
        public int throws;

        private void Step(string step)
        {
            // The count goes up before the throw, so it includes the failing call itself and can
            // be compared exactly with the host's totals.
            if (step != throwIn) return;
            throws++;
            throw new InvalidOperationException("broken " + step);
        }

        protected override void Awake() => Step(nameof(Awake));
        protected override void OnEnable() => Step(nameof(OnEnable));
        protected override void Start() => Step(nameof(Start));
        protected override void FixedUpdate() => Step(nameof(FixedUpdate));
        protected override void Update() => Step(nameof(Update));
        protected override void LateUpdate() => Step(nameof(LateUpdate));
        protected override void OnDisable() => Step(nameof(OnDisable));
        protected override void OnDestroy() => Step(nameof(OnDestroy));
        protected internal override void OnCollisionStay(Collision collision) => Step(nameof(OnCollisionStay));

        public IEnumerator Broken()
        {
            // This wait moves the throw to a later resume, so it comes out of the frame loop and
            // not out of the StartRoutine call.
            yield return null;
            throws++;
            throw new InvalidOperationException("broken routine");
        }
    }

    /// <summary>
    /// Behaves exactly like its base and differs only in its type, which is enough for the same
    /// failing step to be reported as a separate fault.
    /// </summary>
    private sealed class OtherFaulty : Faulty { }

    /// <summary>Counts the steps it gets, to show that the frame went on past a faulty neighbour.</summary>
    private sealed class Steady : Behaviour
    {
        public bool sawAwake, sawStart, sawDestroy;
        public int fixedUpdates, updates, lateUpdates;
        protected override void Awake() => sawAwake = true;
        protected override void Start() => sawStart = true;
        protected override void FixedUpdate() => fixedUpdates++;
        protected override void Update() => updates++;
        protected override void LateUpdate() => lateUpdates++;
        protected override void OnDestroy() => sawDestroy = true;
    }

    /// <summary>
    /// The sink is attached before any object exists, so faults from as early as Awake are
    /// captured. The caller has to dispose the host.
    /// </summary>
    private static (EngineHost host, MemoryLogSink sink) Host()
    {
        var host = new EngineHost();
        var sink = new MemoryLogSink();
        host.Log.AddSink(sink);
        return (host, sink);
    }

    /// <summary>
    /// The return leaves the using block, which ends the build, so Awake has already run when the
    /// caller receives the component. With "Awake" as the step, the throw happens during that exit
    /// and must be caught by the host, or the test would fail here.
    /// </summary>
    private static T AddBuilt<T>(GameObject go, string throwIn) where T : Faulty, new()
    {
        // Set before Awake, which runs when the build ends.
        using (go.Host.BeginBuild())
        {
            var f = go.AddComponent<T>();
            f.throwIn = throwIn;
            return f;
        }
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void AThrowingStepIsLoggedOnceWithItsPlaceAndTheFrameGoesOn(string step)
    {
        var (host, sink) = Host();
        using var _ = host;
        var go = host.CreateObject("Broken soldier");
        var bad = AddBuilt<Faulty>(go, step);
        var neighbour = go.AddComponent<Steady>();
        // One healthy component shares the faulty object and one lives on another, so a fault that
        // cut short either its own object or the whole frame would show.
        var elsewhere = host.CreateObject("Other").AddComponent<Steady>();

        host.RunFrames(30);
        Assert.Equal(30, neighbour.updates);
        Assert.Equal(30, neighbour.lateUpdates);
        Assert.True(neighbour.fixedUpdates > 20);
        // The number of fixed steps is only bounded from below above; here the neighbour's own
        // figure serves as the expected value for the other object.
        Assert.Equal((30, 30, neighbour.fixedUpdates), (elsewhere.updates, elsewhere.lateUpdates, elsewhere.fixedUpdates));
        Assert.True(neighbour.sawAwake && neighbour.sawStart && elsewhere.sawStart);
        // The OnDisable and OnDestroy cases throw only once the object goes away, so without this
        // destroy their fault would not occur.
        host.Destroy(go);
        host.RunFrames(2);
        Assert.True(neighbour.sawDestroy);
        // 30 frames before the destroy plus 2 after it: the untouched object missed none.
        Assert.Equal(32, elsewhere.updates);

        Assert.True(bad.throws >= 1);
        // Single holds even for steps such as Update, which has thrown in 30 frames by now, so
        // repeats must not appear as further errors.
        var error = Assert.Single(sink.Messages(LogLevel.Error));
        Assert.StartsWith($"Faulty.{step} on 'Broken soldier' failed: System.InvalidOperationException: broken {step}", error);
        Assert.Contains("   at ", error); // the stack
    }

    [Fact]
    public void AFaultRepeatingEveryFrameIsCountedAndTheCountIsWrittenNowAndThen()
    {
        // Not held in a using, because the test disposes the host itself and reads the sink
        // afterwards.
        var (host, sink) = Host();
        var bad = AddBuilt<Faulty>(host.CreateObject("Looper"), "Update");
        host.RunFrames(1500); // 25 s at 60 frames a second
        host.Dispose();       // writes the count not yet written

        var error = Assert.Single(sink.Messages(LogLevel.Error));
        Assert.StartsWith("Faulty.Update on 'Looper' failed", error);
        var counts = sink.Messages(LogLevel.Warning).Select(w =>
        {
            // Anchored at both ends, so the whole warning must match; the captured group is the
            // number of repeats since the previous line.
            var m = Regex.Match(w, @"^Faulty\.Update on 'Looper' failed again (\d+) more times \(InvalidOperationException\)$");
            Assert.True(m.Success, w);
            return int.Parse(m.Groups[1].Value);
        }).ToList();
        // One line after 10 s, one after 20 s, one at the close: every repeat counted, none twice.
        Assert.Equal(3, counts.Count);
        Assert.Equal(1500, bad.throws);
        // The first throw is the error line and the other 1499 are spread over the warnings. A
        // repeat lost or counted twice between two lines would break this sum.
        Assert.Equal(bad.throws - 1, counts.Sum());
        Assert.Equal(1500, host.Faults.total);
    }

    [Fact]
    public void OneFaultOnManyObjectsIsOneFaultAndOtherFaultsAreLoggedApart()
    {
        var (host, sink) = Host();
        using var _ = host;
        // Five objects fail in the same type and step, which counts as one fault, and its error
        // names the first object to hit it, 'Runner 0'.
        for (int i = 0; i < 5; i++) AddBuilt<Faulty>(host.CreateObject("Runner " + i), "Update");
        AddBuilt<OtherFaulty>(host.CreateObject("Odd one"), "Update");
        AddBuilt<Faulty>(host.CreateObject("Late one"), "LateUpdate");
        host.RunFrames(10);

        var errors = sink.Messages(LogLevel.Error).ToList();
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.StartsWith("Faulty.Update on 'Runner 0' failed"));
        Assert.Contains(errors, e => e.StartsWith("OtherFaulty.Update on 'Odd one' failed"));
        Assert.Contains(errors, e => e.StartsWith("Faulty.LateUpdate on 'Late one' failed"));
        Assert.Equal(3, host.Faults.distinct);
        // The total counts occurrences, not faults: 50 from the runners, 10 from the other type
        // and 10 from the other step make 70, against 3 distinct.
        Assert.Equal(5 * 10 + 10 + 10, host.Faults.total);
    }

    [Fact]
    public void AFailingRoutineNamesItselfAndStops()
    {
        var (host, sink) = Host();
        using var _ = host;
        var owner = host.CreateObject("Timer").AddComponent<Faulty>();
        owner.StartRoutine(owner.Broken());
        host.RunFrames(5);
        // Five frames ran but the routine threw once: it is removed when it fails and is not
        // resumed again.
        Assert.Equal(1, owner.throws);
        Assert.Equal(0, host.Routines.Count);
        Assert.StartsWith("Faulty.Broken (routine) on 'Timer' failed: System.InvalidOperationException: broken routine", Assert.Single(sink.Messages(LogLevel.Error)));
    }

    [Fact]
    public void AContactCallbackThatThrowsEveryStepIsLoggedOnceAndTheOthersStillRun()
    {
        var (host, sink) = Host();
        using var _ = host;
        PhysicsTestKit.Ground(host);
        var ball = PhysicsTestKit.Make(host, "Ball", new Vector3(0, 0.5f, 0), PhysicsTestKit.Shape.Sphere, 1f, body: PhysicsTestKit.Body.Dynamic);
        var bad = AddBuilt<Faulty>(ball, "OnCollisionStay");
        // Added after the throwing component on the same ball, so its entries show that the
        // callback was still delivered past the fault.
        var log = ball.AddComponent<ContactLog>();
        host.RunFrames(60);
        Assert.True(bad.throws > 10);
        // Equal counts mean that each step in which the faulty callback threw also reached the
        // log, with neither side missing one.
        Assert.Equal(bad.throws, log.Count("Stay:Ground"));
        Assert.StartsWith("Faulty.OnCollisionStay on 'Ball' failed", Assert.Single(sink.Messages(LogLevel.Error)));
    }

    /// <summary>Waits on a condition that throws once it is tested, as one reading a destroyed object does.</summary>
    private sealed class Waiter : Behaviour
    {
        public int tested;
        public bool passed;

        public IEnumerator WaitOnBrokenCondition(bool until)
        {
            // Counts the test before throwing, so the caller can tell whether a failed condition
            // is ever tried again.
            Func<bool> broken = () => { tested++; throw new NullReferenceException("gone"); };
            // The flag picks the kind of wait, so both condition-based waits go through the same
            // failure.
            yield return until ? new WaitUntil(broken) : new WaitWhile(broken);
            // Reached only if the wait ends normally; a throwing condition must not be taken as a
            // finished wait.
            passed = true;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWaitWhoseConditionThrowsStopsItsRoutineAloneAndIsLoggedOnce(bool until)
    {
        var (host, sink) = Host();
        using var _ = host;
        var waiter = host.CreateObject("Boot").AddComponent<Waiter>();
        var other = host.CreateObject("Other").AddComponent<Steady>();
        waiter.StartRoutine(waiter.WaitOnBrokenCondition(until));

        host.RunFrames(10);
        // One test in ten frames: the wait is dropped together with its routine at the first
        // throw, while the other object gets all ten updates.
        Assert.Equal(1, waiter.tested);
        Assert.False(waiter.passed);
        Assert.Equal(0, host.Routines.Count);
        Assert.Equal(10, other.updates);
        Assert.StartsWith("Waiter.WaitOnBrokenCondition (routine) on 'Boot' failed: System.NullReferenceException: gone",
            Assert.Single(sink.Messages(LogLevel.Error)));
    }

    /// <summary>Throws on every press it receives.</summary>
    private sealed class FaultyPressHandler : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("broken press");
    }

    private sealed class PressCounter : Behaviour, IPointerDownHandler
    {
        public int presses;
        public void OnPointerDown(PointerEventData eventData) => presses++;
    }

    [Fact]
    public void UiActionsThatThrowAreLoggedOnceAndTheNextListenerAndHandlerStillRun()
    {
        using var host = UiKit.Host();
        var sink = new MemoryLogSink();
        host.Log.AddSink(sink);
        var clicks = new List<string>();
        var (button, image) = host.Canvas().Button("Btn_Play", Vector2.Zero, new Vector2(300, 120));
        // The throwing listener is added first, so the second one can record a click only if the
        // host continues past the exception. The two press handlers below are added in the same
        // order for the same reason.
        button.onClick.AddListener(() => throw new InvalidOperationException("broken click"));
        button.onClick.AddListener(() => clicks.Add("second"));
        image.gameObject.AddComponent<FaultyPressHandler>();
        var counter = image.gameObject.AddComponent<PressCounter>();
        var updates = host.CreateObject("Other").AddComponent<Steady>();
        // The click point is taken from the image's own screen rectangle, so it hits the button
        // wherever the layout puts it.
        var at = image.rectTransform.GetScreenRect().center;

        host.Click(at);
        // The second click repeats both faults, which is what lets the error count below show that
        // repeats are not logged again.
        host.Click(at);
        Assert.Equal(new[] { "second", "second" }, clicks);
        Assert.Equal(2, counter.presses);
        Assert.True(updates.updates >= 4);
        var errors = sink.Messages(LogLevel.Error).ToList();
        // Four exceptions were thrown, two per click, but they are two distinct faults: one in the
        // click listener and one in the press handler.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.StartsWith("Button.onClick on 'Btn_Play' failed: System.InvalidOperationException: broken click"));
        Assert.Contains(errors, e => e.StartsWith("FaultyPressHandler.OnPointerDown on 'Btn_Play' failed: System.InvalidOperationException: broken press"));
    }
}
