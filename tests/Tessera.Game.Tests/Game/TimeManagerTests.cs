/*
 * Checks how TimeManager.SetTime changes the clock of the current host: the time scale and the
 * physics step move together, a scale of zero or less pauses, and positive infinity is refused.
 * Each test builds its own host and makes one current before calling SetTime, directly or from a
 * component.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Game;

namespace Tessera.Game.Tests.Game;

public sealed class TimeManagerTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.1f)]
    [InlineData(2f)]
    public void SetTime_ScalesTimeAndPhysicsStep_KeepingFiftyStepsPerRealSecond(float scale)
    {
        var host = new EngineHost();
        host.MakeCurrent();

        TimeManager.SetTime(scale);
        // At scale 0.5 each of the 50 frames adds 0.01 s of game time and the physics step is 0.01
        // s too, so there is still one step a frame.
        host.StepSeconds(1f, 0.02f);

        Assert.Equal(scale, host.Clock.timeScale);
        Assert.Equal(scale * 0.02f, host.Clock.fixedDeltaTime);
        Assert.Equal(50, host.fixedStepCount);
        Assert.Equal(scale, host.Clock.time, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    [InlineData(1e-44f)]
    public void SetTime_ZeroNegativeOrNaN_PausesAndKeepsThePreviousPhysicsStep(float time)
    {
        var host = new EngineHost();
        host.MakeCurrent();
        // Moves the physics step off its default to 0.01, so the check below can tell a kept step
        // from a reset one.
        TimeManager.SetTime(0.5f);

        TimeManager.SetTime(time);
        host.StepFrames(30);

        // A range, not zero, because 1e-44 is a positive float; times 0.02 it would underflow to a
        // physics step of 0.
        Assert.True(host.Clock.timeScale is >= 0f and < 1e-40f);
        Assert.Equal(0.01f, host.Clock.fixedDeltaTime);
        Assert.Equal(0f, host.Clock.time, 6);
        Assert.Equal(0, host.fixedStepCount);
    }

    [Fact]
    public void SetTime_PositiveInfinity_IsRefused()
    {
        var host = new EngineHost();
        host.MakeCurrent();

        Assert.Throws<ArgumentOutOfRangeException>(() => TimeManager.SetTime(float.PositiveInfinity));
        Assert.Equal(1f, host.Clock.timeScale);
    }

    [Fact]
    public void SetTime_FromAComponent_ActsOnTheHostBeingStepped()
    {
        var outside = new EngineHost();
        var stepped = new EngineHost();
        // The other host is made current on purpose: during a step, SetTime must reach the host
        // that runs the component.
        outside.MakeCurrent();
        var scene = stepped.SceneManager.CreateScene("Game");
        new Node("slow", scene).AddComponent<SlowsTimeOnStart>();

        stepped.StepFrames(1);

        Assert.Equal(0.25f, stepped.Clock.timeScale);
        Assert.Equal(0.005f, stepped.Clock.fixedDeltaTime);
        Assert.Equal(1f, outside.Clock.timeScale);
    }

    private sealed class SlowsTimeOnStart : Component
    {
        public override void Start() => TimeManager.SetTime(0.25f);
    }
}
