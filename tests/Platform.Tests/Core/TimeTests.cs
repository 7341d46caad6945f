/*
 * Checks delayed calls, repeating calls, routines, time scale and physics steps by running an
 * engine through simulated frames. A test creates its own engine, puts a Counter on an object,
 * schedules work, advances with RunFor, RunFrames or Step, and then reads the counts. Scheduled
 * calls reach Counter.Tick by its name, while routines raise the same Ticks total themselves, so
 * one number can cover both. What is scheduled before the first advance shows up in the counts as
 * time passes, except that a routine runs its first part inside StartRoutine.
 */
using System.Collections;

namespace Platform.Tests.Core;

public class TimeTests
{
    [Theory]
    [InlineData(0.49f, 0)] // just short of the delay
    [InlineData(0.50f, 1)] // exactly at it
    [InlineData(3.00f, 1)] // long after, still only once
    public void DelayedCall_RunsOnce_AfterItsDelay(float elapsed, int expectedRuns)
    {
        var engine = TestEngines.Create();
        var counter = engine.ActiveScene.CreateObject("a").AddComponent<Counter>();
        counter.InvokeLater("Tick", 0.5f);

        engine.RunFor(elapsed);

        Assert.Equal(expectedRuns, counter.Ticks);
    }

    // Finished and cancelled calls are kept for the next ones: a reused call must carry nothing of its last use.
    [Fact]
    public void CallsScheduledAfterOthersFinished_RunWithTheirOwnOwnerAndDelay()
    {
        var engine = TestEngines.Create();
        var first = engine.ActiveScene.CreateObject("a").AddComponent<Counter>();
        var second = engine.ActiveScene.CreateObject("b").AddComponent<Counter>();
        first.InvokeLater("Tick", 0.1f);
        // CancelInvoke takes a name, so it has to remove both pending calls, the single one due at
        // 0.1 and the repeating one due at 5. The 0.2 s run would expose the first if it had
        // survived.
        first.InvokeRepeating("Tick", 5f, 1f);
        first.CancelInvoke("Tick");
        engine.RunFor(0.2f);
        Assert.Equal(0, first.Ticks);

        // Four calls now follow two cancelled ones. A reused call that kept its old owner, delay
        // or period would tick the wrong counter or tick at the wrong moment.
        for (int i = 0; i < 3; i++) second.InvokeLater("Tick", 0.5f);
        first.InvokeLater("Tick", 1f);
        // At 0.6 s the three calls due at 0.5 have run and the one due at 1 has not.
        engine.RunFor(0.6f);
        Assert.Equal(3, second.Ticks);
        Assert.Equal(0, first.Ticks);
        Assert.True(first.IsInvoking("Tick"));
        // A repeat period left over from the cancelled call would keep an entry pending here, even
        // though its next tick would only come at 1.5 s, after this test has ended.
        Assert.False(second.IsInvoking("Tick"));
        // Brings the total to 1.1 s, just past the 1 s delay of first's remaining call.
        engine.RunFor(0.5f);
        Assert.Equal(1, first.Ticks);
        Assert.Equal(3, second.Ticks);
        Assert.False(first.IsInvoking());
    }

    [Fact]
    public void RepeatingCall_RunsEveryPeriod_UntilCancelled()
    {
        var engine = TestEngines.Create();
        var counter = engine.ActiveScene.CreateObject("a").AddComponent<Counter>();
        counter.InvokeRepeating("Tick", 0.1f, 0.25f);

        // The third tick falls due at 0.1 + 2 * 0.25 = 0.6, the very end of the run, so a call due
        // exactly at the last moment has to be included.
        engine.RunFor(0.6f); // 0.1, 0.35, 0.6
        Assert.Equal(3, counter.Ticks);
        counter.CancelInvoke("Tick");
        engine.RunFor(1f);
        Assert.Equal(3, counter.Ticks);
        Assert.False(counter.IsInvoking("Tick"));
    }

    [Fact]
    public void DelayedCall_OfADestroyedComponent_NeverRuns()
    {
        var engine = TestEngines.Create();
        var counter = engine.ActiveScene.CreateObject("a").AddComponent<Counter>();
        counter.InvokeLater("Tick", 0.2f);
        // No frame has run yet, so the call is still waiting when its owner is destroyed and has
        // to be dropped along with it.
        counter.DestroyComponent();

        engine.RunFor(1f);

        Assert.Equal(0, counter.Ticks);
    }

    [Fact]
    public void DelayedCall_ToAMissingMethod_IsAnErrorLine_AndNothingIsScheduled()
    {
        var engine = TestEngines.Create();
        var counter = engine.ActiveScene.CreateObject("a").AddComponent<Counter>();

        // The name is looked up while scheduling. The error is therefore in the log, and nothing
        // is pending, before any frame has run.
        counter.InvokeLater("Tock", 0.1f);

        Assert.False(counter.IsInvoking("Tock"));
        Assert.True(engine.Log.Memory.Contains("no method 'Tock'"));
    }

    [Fact]
    public void TimeScaleZero_FreezesGameTimeDelayedCallsAndTimedRoutines_ButNotUnscaledTime()
    {
        var engine = TestEngines.Create();
        var counter = engine.ActiveScene.CreateObject("a").AddComponent<Counter>();
        // One scheduled call and one routine both wait 0.5 s and raise the same counter. The final
        // count of 2 thus proves that each of them froze and each resumed.
        counter.InvokeLater("Tick", 0.5f);
        counter.StartRoutine(counter.TickAfter(0.5f));
        engine.RunFor(0.25f);

        engine.Time.TimeScale = 0f;
        float gameTime = engine.Time.Time;
        float unscaled = engine.Time.UnscaledTime;
        engine.RunFor(2f);

        // Exact equality works for game time because nothing is added to it while frozen. Unscaled
        // time is summed over many frames and is compared to three decimals.
        Assert.Equal(gameTime, engine.Time.Time);
        Assert.Equal(unscaled + 2f, engine.Time.UnscaledTime, 3);
        Assert.Equal(0, counter.Ticks);
        Assert.Equal(0f, engine.Time.DeltaTime);

        // The 0.25 s from before the freeze must still count: 0.25 + 0.3 = 0.55 passes the delay,
        // whereas a wait restarted from zero would not be over after 0.3.
        engine.Time.TimeScale = 1f;
        engine.RunFor(0.3f);
        Assert.Equal(2, counter.Ticks);
    }

    [Fact]
    public void PhysicsSteps_FollowGameTime_AndStopAtTimeScaleZero()
    {
        var engine = TestEngines.Create();
        var counter = engine.ActiveScene.CreateObject("a").AddComponent<Counter>();

        // Fifty steps in a second means one step per 0.02 s of game time. At half scale a second
        // of running holds 0.5 s of game time, so 25 more steps give 75.
        engine.RunFor(1f);
        Assert.Equal(50, counter.PhysicsSteps);

        engine.Time.TimeScale = 0f;
        engine.RunFor(1f);
        Assert.Equal(50, counter.PhysicsSteps);

        engine.Time.TimeScale = 0.5f;
        engine.RunFor(1f);
        Assert.Equal(75, counter.PhysicsSteps);
    }

    [Fact]
    public void LongFrame_RunsAtMostTheCatchUpCapOfPhysicsSteps()
    {
        // MaximumDeltaTime equals the long frame, so the step cap decides the result: 1 s would
        // otherwise call for 50 steps.
        var engine = new Engine(new EngineOptions { ConsoleLevel = LogLevel.None, MaxPhysicsStepsPerFrame = 4, MaximumDeltaTime = 1f });
        var counter = engine.ActiveScene.CreateObject("a").AddComponent<Counter>();

        engine.Step(1f);
        Assert.Equal(4, counter.PhysicsSteps);
        engine.Step(0.02f);
        Assert.Equal(5, counter.PhysicsSteps); // the backlog was dropped, not carried
    }

    [Fact]
    public void RoutineWaitingForAnother_ResumesWhenThatOneEnds()
    {
        var engine = TestEngines.Create();
        var counter = engine.ActiveScene.CreateObject("a").AddComponent<Counter>();
        var log = new List<string>();
        counter.StartRoutine(Outer(counter, log));

        engine.RunFor(0.2f);
        Assert.Equal(new[] { "outer start", "inner done" }, log);
        // The waits run one after the other: the inner 0.1 and then the outer 0.3 end at about
        // 0.4, which 0.45 s in total has passed.
        engine.RunFor(0.25f);
        Assert.Equal(new[] { "outer start", "inner done", "outer done" }, log);

        static IEnumerator Outer(Counter c, List<string> log)
        {
            log.Add("outer start");
            // Yielding the routine that StartRoutine returns suspends Outer until Inner has ended,
            // so "inner done" has to come before Outer's own wait begins.
            yield return c.StartRoutine(Inner(log));
            yield return new WaitSeconds(0.3f);
            log.Add("outer done");
        }

        static IEnumerator Inner(List<string> log)
        {
            yield return new WaitSeconds(0.1f);
            log.Add("inner done");
        }
    }

    [Fact]
    public void Routine_EndsWithItsComponent()
    {
        var engine = TestEngines.Create();
        var o = engine.ActiveScene.CreateObject("a");
        var counter = o.AddComponent<Counter>();
        var routine = counter.StartRoutine(counter.TickEveryFrame());
        engine.RunFrames(3);
        int ticks = counter.Ticks;

        counter.DestroyComponent();
        engine.RunFrames(3);

        Assert.True(routine.IsDone);
        Assert.Equal(ticks + 1, counter.Ticks); // the destroying frame still ran it once
    }

    [Fact]
    public void HidingTheObject_EndsItsRoutinesForGood()
    {
        var engine = TestEngines.Create();
        var o = engine.ActiveScene.CreateObject("a");
        var counter = o.AddComponent<Counter>();
        var routine = counter.StartRoutine(counter.TickEveryFrame());
        engine.RunFrames(2);

        // Hiding and showing happen with no frame between them. The routine must end at the hiding
        // itself; one that was merely paused would add ticks in the next three frames.
        o.SetActive(false);
        o.SetActive(true);
        int ticks = counter.Ticks;
        engine.RunFrames(3);

        Assert.True(routine.IsDone);
        Assert.Equal(ticks, counter.Ticks);
    }

    [Fact]
    public void StartRoutine_RunsItsFirstPartAtOnce()
    {
        var engine = TestEngines.Create();
        var counter = engine.ActiveScene.CreateObject("a").AddComponent<Counter>();
        counter.StartRoutine(counter.TickEveryFrame());
        Assert.Equal(1, counter.Ticks);
        engine.Step(1 / 60f);
        Assert.Equal(2, counter.Ticks);
    }

    private sealed class Counter : Component
    {
        public int Ticks { get; private set; }
        public int PhysicsSteps { get; private set; }

        /// <summary>
        /// Reached by the string "Tick" passed to InvokeLater and InvokeRepeating. Renaming it
        /// still compiles, but the scheduler would then find no such method.
        /// </summary>
        private void Tick() => Ticks++;

        protected internal override void OnPhysicsStep() => PhysicsSteps++;

        public IEnumerator TickAfter(float seconds)
        {
            yield return new WaitSeconds(seconds);
            Ticks++;
        }

        /// <summary>
        /// Never finishes by itself, so IsDone can only become true because the engine stopped it.
        /// The tick comes before the yield, which is why starting it already counts one.
        /// </summary>
        public IEnumerator TickEveryFrame()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }
}
