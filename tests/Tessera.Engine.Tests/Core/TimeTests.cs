/*
 * Checks how the host turns frame times into game time, waits and fixed physics steps. Tests set
 * the clock's timeScale or fixedDeltaTime, step the host by real seconds and read the clock, the
 * step count or small components that run coroutines. Waits and Invoke count scaled time unless
 * the real-time variant is used, while long frames are limited both in length and in the number of
 * fixed steps they may cause.
 */
using System.Collections;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;

namespace Tessera.Engine.Tests.Core;

public class TimeTests
{
    private sealed class Waiter : Component
    {
        /// <summary>
        /// Stays null while the wait lasts. It holds unscaled time, so results at different time
        /// scales can be compared in real seconds.
        /// </summary>
        public float? resumedAt;
        public float waitSeconds;
        public bool realtime;

        public override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            yield return realtime ? new WaitForSecondsRealtime(waitSeconds) : new WaitForSeconds(waitSeconds);
            resumedAt = Time.unscaledTime;
        }
    }

    private sealed class Counter : Component
    {
        public int frames;

        public override void Start() => StartCoroutine(Count());

        private IEnumerator Count()
        {
            while (true)
            {
                frames++;
                yield return null;
            }
        }
    }

    [Theory]
    [InlineData(1f, false, 2f)]
    [InlineData(0.5f, false, 4f)]
    [InlineData(0.5f, true, 2f)]
    public void WaitForSeconds_CountsGameTime_RealtimeCountsRealTime(float timeScale, bool realtime, float expectedRealSeconds)
    {
        var host = new EngineHost();
        host.Clock.timeScale = timeScale;
        var waiter = new Node("w", host.SceneManager.CreateScene("t")).AddComponent<Waiter>();
        waiter.waitSeconds = 2f;
        waiter.realtime = realtime;

        // Stops 0.1 s short of the expected moment, then goes 0.1 s past it, so the wait is caught
        // both ending early and ending late.
        host.StepSeconds(expectedRealSeconds - 0.1f, 0.05f);
        Assert.Null(waiter.resumedAt);

        host.StepSeconds(0.2f, 0.05f);
        Assert.NotNull(waiter.resumedAt);
        // The wait can only end on a frame, so it may be late by one frame of 0.05 s, plus a
        // little for rounding.
        Assert.InRange(waiter.resumedAt!.Value, expectedRealSeconds - 0.001f, expectedRealSeconds + 0.06f);
    }

    [Fact]
    public void YieldNull_WaitsExactlyOneFrame_AndStopsWhenNodeDeactivates()
    {
        var host = new EngineHost();
        var counter = new Node("c", host.SceneManager.CreateScene("t")).AddComponent<Counter>();
        host.StepFrames(5);
        Assert.Equal(5, counter.frames);

        // Deactivating the node drops its coroutine, and Start does not run again on reactivation,
        // so nothing restarts the count.
        counter.node.SetActive(false);
        counter.node.SetActive(true);
        host.StepFrames(5);
        Assert.Equal(5, counter.frames);
    }

    [Fact]
    public void Invoke_RunsOnceInGameTime_AndIsDroppedWithItsNode()
    {
        var host = new EngineHost();
        var scene = host.SceneManager.CreateScene("t");
        var owner = new Node("a", scene).AddComponent<Counter>();
        var doomed = new Node("b", scene).AddComponent<Counter>();
        int calls = 0;
        host.Clock.timeScale = 0.1f;
        owner.Invoke(() => calls++, 0.1f);
        // Adds 100 so that a call surviving its destroyed node would stand out from the single
        // call expected of the owner.
        doomed.Invoke(() => calls += 100, 0.1f);
        doomed.node.Destroy();

        // At a scale of 0.1, a delay of 0.1 s takes one real second: nothing has run after 0.9 s,
        // and one call has by 1.1 s.
        host.StepSeconds(0.9f, 0.05f);
        Assert.Equal(0, calls);
        host.StepSeconds(0.2f, 0.05f);
        Assert.Equal(1, calls);
        host.StepSeconds(2f, 0.05f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Hitch_IsClampedToAThirdOfASecond()
    {
        var host = new EngineHost();
        // The limit applies to the frame time before it reaches either clock, so game time does
        // not jump by 5 s.
        host.Step(5f);
        Assert.Equal(GameClock.MaximumDeltaTime, host.Clock.unscaledDeltaTime, 5);
        Assert.Equal(GameClock.MaximumDeltaTime, host.Clock.time, 5);
    }

    [Fact]
    public void TimeScale_NeverGoesBelowZero()
    {
        var clock = new EngineHost().Clock;
        clock.timeScale = -3f;
        Assert.Equal(0f, clock.timeScale);
    }

    [Fact]
    public void EnteringSlowMotion_OwesAShareOfAStep_NotAWholeNormalStepOfSlowOnes()
    {
        var host = new EngineHost();
        using var capture = Log.Capture();
        host.Step(0.035f); // one step of 0.02 s run, 0.015 s owed
        long before = host.fixedStepCount;

        host.Clock.timeScale = 0.1f;
        host.Clock.fixedDeltaTime = 0.002f;
        host.Step(1f / 60f);

        // The owed 0.015 s is 0.75 of a normal step and becomes 0.75 of a small one, 0.0015 s. The
        // new frame adds about 0.0017 s, which makes one step. Kept as seconds, the debt would
        // have caused about eight.
        Assert.InRange(host.fixedStepCount - before, 0, 2);
        Assert.DoesNotContain(capture.Warnings, w => w.Message.Contains("fell behind"));
    }

    [Fact]
    public void FixedSteps_AreCappedPerFrame_AndTheRestDropped()
    {
        var host = new EngineHost();
        using var capture = Log.Capture();
        host.Clock.fixedDeltaTime = 0.001f;
        // Asks for about 300 steps of 0.001 s in one frame, well over the cap.
        host.Step(0.3f);
        Assert.Equal(EngineHost.MaxFixedStepsPerFrame, host.fixedStepCount);
        Assert.Contains(capture.Warnings, w => w.Message.Contains("fell behind"));

        host.Clock.fixedDeltaTime = 0.02f;
        host.Step(0.02f);
        // fixedStepCount is a running total. It grows by just one here, which shows that the steps
        // over the cap were not carried into this frame.
        Assert.Equal(EngineHost.MaxFixedStepsPerFrame + 1, host.fixedStepCount);
    }
}
