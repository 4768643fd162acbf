/*
 * Checks how an Animator plays clips: tween values, clip time, looping and events. A test builds
 * an AnimatedNode, adds states to its animator, steps the host by whole frames and then reads the
 * transform, alpha, state time or event log. Nothing plays until frames are stepped, and the first
 * state added is entered without being asked for. Because a frame is 1/64 s, frame counts convert
 * exactly to clip times: 16 frames are 0.25 s, the length of the Pop clip.
 */
using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Core;

namespace Tessera.Engine.Tests.Animation;

public class AnimatorPlaybackTests
{
    /// <summary>
    /// Receives alpha through IAlphaTarget. It joins the node after the animator does, so the
    /// animator has to find targets added later than itself.
    /// </summary>
    private sealed class Fader : Component, IAlphaTarget
    {
        public List<float> received = [];

        public void ApplyAlpha(float alpha) => received.Add(alpha);
    }

    /// <summary>A quarter-second clip tweening every property between values a plain lerp does not hit exactly.</summary>
    private static AnimationClip Pop() => new AnimationClip("Pop", 0.25f)
        .Add(AnimationTrack.Scale(new Vector3(0.35f), new Vector3(0.95f), 0f, 0.25f, Ease.OutBack))
        .Add(AnimationTrack.Position(new Vector3(100.7f, 0.7f, 0f), new Vector3(0.3f, 0.1f, 0f), 0f, 0.25f, Ease.InOutCubic))
        .Add(AnimationTrack.Rotation(10.1f, 33.3f, 0.05f, 0.25f, Ease.OutElastic))
        .Add(AnimationTrack.Alpha(0.9f, 0.1f, 0.125f, 0.25f, Ease.InQuad));

    /// <summary>
    /// Frame 15 stands at 0.234375 s and frame 16 at exactly 0.25 s, so one frame separates "not
    /// yet" from "arrived". The comparisons carry no tolerance: a last frame that merely lerps with
    /// a factor of 1 could miss values such as 33.3 by a rounding error.
    /// </summary>
    [Fact]
    public void Tweens_ReachTheirEndValuesExactlyAtClipEnd_NotBefore()
    {
        var world = new AnimatedNode();
        var fader = world.node.AddComponent<Fader>();
        world.animator.AddState("Pop", Pop());

        world.Frames(15);
        Assert.NotEqual(new Vector3(0.95f), world.node.transform.localScale);

        world.Frames(1);
        Assert.Equal(new Vector3(0.95f), world.node.transform.localScale);
        Assert.Equal(new Vector3(0.3f, 0.1f, 0f), world.node.transform.localPosition);
        Assert.Equal(33.3f, world.node.transform.localRotation);
        Assert.Equal(0.1f, world.animator.alpha);
        Assert.Equal(0.1f, fader.received[^1]);

        // The state neither loops nor has a transition, so the finished clip must go on holding
        // its end values.
        world.Frames(10);
        Assert.Equal(new Vector3(0.95f), world.node.transform.localScale);
        Assert.Equal(0.1f, world.animator.alpha);
    }

    // A pause menu must open while the game's own clock stands still.
    [Theory]
    [InlineData(false, 0.35f)]
    [InlineData(true, 0.95f)]
    public void WhileGameTimeStandsStill_OnlyARealTimeAnimatorPlays(bool unscaledTime, float scale)
    {
        var world = new AnimatedNode();
        world.animator.unscaledTime = unscaledTime;
        world.animator.AddState("Pop", Pop());
        world.host.Clock.timeScale = 0f;

        // 20 frames outlast the 16-frame clip. The scaled animator still enters its state and
        // applies the start scale 0.35, but its clip time stays at 0; the unscaled one runs
        // through to 0.95.
        world.Frames(20);

        Assert.Equal(new Vector3(scale), world.node.transform.localScale);
    }

    [Fact]
    public void Tracks_HoldTheirStartBeforeBeginning_AndFollowTheirCurveBetween()
    {
        var world = new AnimatedNode();
        world.animator.AddState("Pop", Pop());

        // The first update enters the clip at 0 and plays one frame; alpha begins only at 0.125 s.
        world.Frames(1);
        Assert.Equal(0.9f, world.animator.alpha);

        world.Frames(11);
        // Twelve frames in total give 0.1875 s, which is u = 0.5 within the alpha track's own span
        // of 0.125 to 0.25 s. InQuad squares u, so alpha is 0.9 - 0.8 * 0.25 = 0.7.
        float u = ((12 * AnimatedNode.Frame) - 0.125f) / 0.125f;
        Assert.Equal(0.9f - (0.8f * u * u), world.animator.alpha, 5);
    }

    [Fact]
    public void TracksOfOneProperty_LaidEndToEnd_PlayAsOneSequence()
    {
        var world = new AnimatedNode();
        var clip = new AnimationClip("Bounce", 0.5f)
            .Add(AnimationTrack.Scale(Vector3.One, new Vector3(2f), 0f, 0.25f))
            .Add(AnimationTrack.Scale(new Vector3(2f), new Vector3(0.5f), 0.25f, 0.5f));
        world.animator.AddState("Bounce", clip);

        // Steps of 0.125 s land on the middle of the first track (1.5), the seam (2) and the
        // middle of the second (1.25). Before the seam the second track must not impose its start
        // value, and after it the first must not impose its end value.
        world.Frames(8);
        Assert.Equal(1.5f, world.node.transform.localScale.X, 5);

        world.Frames(8);
        Assert.Equal(2f, world.node.transform.localScale.X, 5);

        world.Frames(8);
        Assert.Equal(1.25f, world.node.transform.localScale.X, 5);
    }

    /// <summary>
    /// Expected time is 0.25 s of real time times speed times timeScale, so 10 and 0.1 cancel out
    /// to 0.25. A negative speed does not play backwards: the clip stays at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.25f)]
    [InlineData(2f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 0.125f)]
    [InlineData(1f, 0.5f, 0.125f)]
    [InlineData(1f, 0.1f, 0.025f)]
    [InlineData(10f, 0.1f, 0.25f)]
    [InlineData(2f, 0.5f, 0.25f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    public void Playback_RunsInGameTimeTimesSpeed(float speed, float timeScale, float expectedClipSeconds)
    {
        var world = new AnimatedNode();
        world.animator.speed = speed;
        world.host.Clock.timeScale = timeScale;
        world.animator.AddState("Slide", new AnimationClip("Slide", 1f).Add(AnimationTrack.Position(Vector3.Zero, Vector3.UnitX, 0f, 1f)));

        world.Frames(16);

        // The slide covers one unit in one second linearly, so X must equal the state time.
        Assert.Equal(expectedClipSeconds, world.animator.stateTime, 5);
        Assert.Equal(expectedClipSeconds, world.node.transform.localPosition.X, 5);
    }

    [Fact]
    public void LoopingClip_WrapsAndFiresItsEventsEveryCycle()
    {
        var world = new AnimatedNode();
        var log = world.node.AddComponent<EventLog>();
        var clip = new AnimationClip("Pulse", 0.125f)
            .Add(AnimationTrack.Scale(Vector3.One, new Vector3(3f), 0f, 0.125f))
            .AddEvent(0f, a => a.GetComponent<EventLog>()!.Mark("start"))
            .AddEndEvent<EventLog>(l => l.Mark("end"));
        world.animator.AddState("Pulse", clip, loop: true);

        // 20 frames are 0.3125 s, or two and a half cycles of 0.125 s. The scale is therefore
        // halfway from 1 to 3, and the third "start" has fired without its "end". clipEnded stays
        // true after the wrap.
        world.Frames(20);

        Assert.Equal(2f, world.node.transform.localScale.X, 5);
        Assert.Equal(["start", "end", "start", "end", "start"], log.calls);
        Assert.True(world.animator.clipEnded);
    }

    [Fact]
    public void Events_FireInTimeOrderWithinOneLongFrame_ClipEventsBeforeStateEventsOfTheSameMoment()
    {
        var world = new AnimatedNode();
        var log = world.node.AddComponent<EventLog>();
        // The events are added out of time order on purpose, so firing order has to come from
        // their times and not from insertion.
        var clip = new AnimationClip("Clip", 1f)
            .AddEvent(0.75f, a => a.GetComponent<EventLog>()!.Mark("clip 0.75"))
            .AddEvent(0.25f, a => a.GetComponent<EventLog>()!.Mark("clip 0.25"))
            .AddEndEvent<EventLog>(l => l.Mark("clip end"));
        var state = world.animator.AddState("S", clip);
        state.AddEndEvent<EventLog>(l => l.Mark("state end"));
        // This event is given as a method name, which must be found on a component of the node.
        state.events.Add(0.5f, nameof(EventLog.Closed));
        world.animator.speed = 4f;

        // At speed 4 this step covers 0.25 clip seconds and stops exactly on the first event,
        // which must fire now and not again in the next step. That next step covers a full second
        // and crosses the remaining four moments at once.
        world.host.Step(1f / 16f);
        Assert.Equal(["clip 0.25"], log.calls);

        world.host.Step(0.25f);

        Assert.Equal(["clip 0.25", "Closed", "clip 0.75", "clip end", "state end"], log.calls);
    }

    [Fact]
    [AllowLoggedErrors]
    public void AnEventThatThrows_IsLogged_AndTheRestOfTheClipGoesOn()
    {
        var world = new AnimatedNode();
        var log = world.node.AddComponent<EventLog>();
        var clip = new AnimationClip("Clip", 0.25f)
            .AddEvent(0.1f, _ => throw new InvalidOperationException("broken"))
            .AddEndEvent<EventLog>(l => l.Mark("end"));
        world.animator.AddState("S", clip);
        using var capture = Log.Capture();

        // The throwing event is passed in frame 7 and the clip ends in frame 16, so "end" proves
        // that playback outlived the exception.
        world.Frames(20);

        Assert.Equal(["end"], log.calls);
        Assert.Contains(capture.Errors, e => e.Message.Contains("state 'S'") && e.Message.Contains("animated"));
    }

    [Fact]
    public void NamedEventWithoutReceiver_IsAWarningNamingTheMethod()
    {
        var world = new AnimatedNode();
        var clip = new AnimationClip("Clip", 0.25f);
        clip.events.Add(0.25f, "Missing");
        world.animator.AddState("S", clip);
        using var capture = Log.Capture();

        world.Frames(20);

        Assert.Single(capture.Warnings, w => w.Message.Contains("'Missing'"));
    }
}
