/*
 * Checks how an Animator moves between states: bool conditions, triggers, exit times, chained
 * transitions and cloning. Tests wire states with AddTransition, set parameters on the animator
 * and step frames, since a parameter change takes effect only when the animator next updates. The
 * first state added is the one entered at the start. A transition and the first frame of the new
 * clip share one update, so a 0.25 s clip ends 16 frames after its condition was set.
 */
using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;

namespace Tessera.Engine.Tests.Animation;

public class AnimatorStateMachineTests
{
    /// <summary>Hidden → Open while "IsOpen", Open → Closing when not, Closing → Open when again; the closing clip's end is logged.</summary>
    private static void BuildOpenClose(Animator animator)
    {
        // Both clips last 16 frames at speed 1. Hidden has no clip and is added first, which makes
        // it the entry state; there is no way back to it, so a closed panel rests at the end of
        // Closing.
        var opening = new AnimationClip("Opening", 0.25f).Add(AnimationTrack.Scale(Vector3.Zero, Vector3.One, 0f, 0.25f, Ease.OutBack));
        var closing = new AnimationClip("Closing", 0.25f)
            .Add(AnimationTrack.Scale(Vector3.One, Vector3.Zero, 0f, 0.25f, Ease.InBack))
            .AddEndEvent<EventLog>(l => l.Closed());
        var hidden = animator.AddState("Hidden");
        var open = animator.AddState("Open", opening);
        var closingState = animator.AddState("Closing", closing);
        hidden.AddTransition(open).WhenBool("IsOpen", true);
        open.AddTransition(closingState).WhenBool("IsOpen", false);
        closingState.AddTransition(open).WhenBool("IsOpen", true);
    }

    [Fact]
    public void BoolTransition_IntoAClosingClip_FiresItsEndEventExactlyOnce_AtTheEnd()
    {
        var world = new AnimatedNode();
        var log = world.node.AddComponent<EventLog>();
        BuildOpenClose(world.animator);
        world.animator.SetBool("IsOpen", true);
        // 30 frames outlast the opening clip, so Open is resting on its last pose when the close
        // begins.
        world.Frames(30);
        Assert.Equal("Open", world.animator.currentState!.name);

        world.animator.SetBool("IsOpen", false);
        // The frame that takes the transition already plays 1/64 s of the closing clip. Frame 15
        // is thus the last one before the end, and frame 16 fires the event.
        world.Frames(15);
        Assert.Equal("Closing", world.animator.currentState!.name);
        Assert.Empty(log.calls);

        world.Frames(1);
        Assert.Equal(["Closed"], log.calls);
        Assert.Equal(Vector3.Zero, world.node.transform.localScale);

        // A finished clip stays in its state with its time past the end, and the end event must
        // not repeat there.
        world.Frames(60);
        Assert.Equal(["Closed"], log.calls);
    }

    [Fact]
    public void SteadyState_WeighingItsTransitionsEveryFrame_AllocatesNothing()
    {
        // Every popup and panel weighs its transitions each frame; none of that may make garbage.
        var world = new AnimatedNode();
        BuildOpenClose(world.animator);
        world.animator.SetBool("IsOpen", true);
        // Entering the states and playing the clip happen before the measurement, so it covers
        // only the resting Open state and its unmet transition.
        world.Frames(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Frames(120);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Open", world.animator.currentState!.name);
    }

    [Fact]
    public void ReopeningDuringTheClosingClip_CancelsItsEndEvent_AndAFreshCloseFiresItAgain()
    {
        var world = new AnimatedNode();
        var log = world.node.AddComponent<EventLog>();
        BuildOpenClose(world.animator);
        world.animator.SetBool("IsOpen", true);
        world.Frames(20);
        world.animator.SetBool("IsOpen", false);
        // Eight frames are half of the closing clip, so its end event is still pending when the
        // transition back to Open leaves the state.
        world.Frames(8);

        world.animator.SetBool("IsOpen", true);
        world.Frames(20);
        Assert.Empty(log.calls);
        Assert.Equal("Open", world.animator.currentState!.name);

        world.animator.SetBool("IsOpen", false);
        world.Frames(20);
        Assert.Equal(["Closed"], log.calls);
    }

    [Fact]
    public void Trigger_IsConsumedByTheTransitionItFires_SoItFiresOnce()
    {
        var world = new AnimatedNode();
        var idle = world.animator.AddState("Idle");
        var bump = world.animator.AddState("Bump", new AnimationClip("Bump", 0.125f));
        idle.AddTransition(bump).WhenTrigger("Score");
        bump.AddTransition(idle).AfterEnd();
        var visits = new List<string>();
        // An event at time 0 fires on entering the state, so the list counts entries into Bump.
        bump.events.Add(0f, a => visits.Add(a.currentState!.name));

        world.animator.SetTrigger("Score");
        // A single frame both takes the transition and clears the trigger. Left set, it would send
        // Idle back to Bump after the 8-frame clip, and the 40 frames below would record more
        // visits.
        world.Frames(1);
        Assert.Equal("Bump", world.animator.currentState!.name);
        Assert.False(world.animator.GetTrigger("Score"));

        world.Frames(40);
        Assert.Equal("Idle", world.animator.currentState!.name);
        Assert.Single(visits);

        // A trigger reset before the next update leaves no trace, so the count stays at one.
        world.animator.SetTrigger("Score");
        world.animator.ResetTrigger("Score");
        world.Frames(10);
        Assert.Single(visits);
    }

    [Fact]
    public void ExitTimeTransition_IsTakenInTheFrameTheClipEnds_AndOnlyWhenItsConditionsHold()
    {
        var world = new AnimatedNode();
        var first = world.animator.AddState("First", new AnimationClip("First", 0.25f));
        var second = world.animator.AddState("Second");
        first.AddTransition(second).AfterEnd().WhenBool("Go", true);

        // The clip has ended but Go is unset, so the exit time alone is not enough. Once Go is
        // set, the next frame leaves: the end is remembered rather than being a moment that can be
        // missed.
        world.Frames(16);
        Assert.Equal("First", world.animator.currentState!.name);
        Assert.True(world.animator.clipEnded);

        world.animator.SetBool("Go", true);
        world.Frames(1);
        Assert.Equal("Second", world.animator.currentState!.name);
    }

    [Fact]
    public void ExitTimeTransition_WithoutConditions_FollowsTheClipEnd_WithinTheSameFrame()
    {
        var world = new AnimatedNode();
        var first = world.animator.AddState("First", new AnimationClip("First", 0.25f));
        var second = world.animator.AddState("Second");
        first.AddTransition(second).AfterEnd();

        world.Frames(15);
        Assert.Equal("First", world.animator.currentState!.name);

        world.Frames(1);
        Assert.Equal("Second", world.animator.currentState!.name);
    }

    [Fact]
    public void RingOfAlwaysTrueTransitions_StopsAfterOneLapAFrame()
    {
        var world = new AnimatedNode();
        var a = world.animator.AddState("A");
        var b = world.animator.AddState("B");
        a.AddTransition(b);
        b.AddTransition(a);

        // Returning from this call is the real check. Both transitions always hold, so following
        // them without a limit within one update would never finish.
        world.Frames(3);

        Assert.NotNull(world.animator.currentState);
    }

    [Fact]
    public void ClonedAnimatedNode_AnimatesOnItsOwn_AndItsEventsReachTheClone()
    {
        var host = new EngineHost();
        var scene = host.SceneManager.CreateScene("test");
        // The template is created without a scene, and stepping the host leaves it untouched: its
        // animator never enters a state, and its scale stays at one. Parameters and speed set here
        // must carry over to the clones.
        var template = new Node("panel");
        template.AddComponent<EventLog>();
        var templateAnimator = template.AddComponent<Animator>();
        BuildOpenClose(templateAnimator);
        templateAnimator.GetState("Closing")!.AddEndEvent<EventLog>(l => l.Mark("state end"));
        templateAnimator.SetBool("IsOpen", true);
        templateAnimator.speed = 2f;

        var a = Node.Instantiate(template, scene: scene);
        var b = Node.Instantiate(template, scene: scene);
        var animA = a.GetComponent<Animator>()!;
        var animB = b.GetComponent<Animator>()!;
        // At speed 2 ten frames cover 0.3125 s, enough to finish a 0.25 s clip. The first ten open
        // both clones and the next ten close only a.
        host.StepFrames(10, AnimatedNode.Frame);
        animA.SetBool("IsOpen", false);
        host.StepFrames(10, AnimatedNode.Frame);

        // States are copied per clone while the clip object is shared. A copied transition must
        // lead to the clone's own state; one still pointing at the template's would take the clone
        // out of its own graph.
        Assert.NotSame(templateAnimator.states[0], animA.states[0]);
        Assert.Same(templateAnimator.states[1].clip, animA.states[1].clip);
        Assert.Same(animA.states[1], animA.states[0].transitions[0].destination);
        Assert.Equal(2f, animB.speed);
        Assert.Equal("Closing", animA.currentState!.name);
        Assert.Same(animA.GetState("Closing"), animA.currentState);
        Assert.Equal("Open", animB.currentState!.name);
        Assert.True(animB.GetBool("IsOpen"));
        // The clip's end event comes before the state's, and both reach the log on a, although
        // they were registered through the template.
        Assert.Equal(["Closed", "state end"], a.GetComponent<EventLog>()!.calls);
        Assert.Empty(b.GetComponent<EventLog>()!.calls);
        Assert.Empty(template.GetComponent<EventLog>()!.calls);
        Assert.Equal(Vector3.Zero, a.transform.localScale);
        Assert.Equal(Vector3.One, b.transform.localScale);
        Assert.Equal(Vector3.One, template.transform.localScale);
        Assert.Null(templateAnimator.currentState);
    }
}
