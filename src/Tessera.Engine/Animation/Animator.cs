using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Engine.Animation;

/// <summary>
/// Plays clips on its node through a small state machine. Each <see cref="Update"/> it takes the
/// transitions whose conditions hold, advances the current state's clip by game time ×
/// <see cref="speed"/> (firing the events it passes, clip's before state's at the same moment),
/// writes the pose, then takes transitions again, so a transition that waits for the clip's end is
/// taken in the frame the clip ends. The first state added is entered at the first update. A state
/// and the parameters survive the node's deactivation: a panel closed by its closing clip reopens
/// from where that clip left it.
/// Cloning: states, transitions, conditions and parameters are plain data of the animator and are
/// deep-copied with it; clips are shared assets. Events never hold a node: they receive the playing
/// animator, so a clone's events act on the clone.
/// </summary>
public sealed class Animator : Component
{
    private const int MaxLoopCyclesPerFrame = 64;

    private readonly List<AnimatorState> stateList = [];
    private readonly List<AnimatorParameter> bools = [];
    private readonly List<AnimatorParameter> triggers = [];

    [NonSerialized]
    private readonly List<IAlphaTarget> alphaTargets = [];

    private AnimatorState? current;
    private float stateSeconds;
    private int completedCycles;
    private int entries;

    /// <summary>Multiplies game time for this animator; 1 / timeScale plays at real pace in slow motion. Negative counts as 0.</summary>
    public float speed = 1f;

    /// <summary>Plays by the real clock instead of game time: for what must move while the game stands still (a pause menu).</summary>
    public bool unscaledTime;

    /// <summary>The animated opacity, 1 until a clip with an alpha track sets it; handed to each <see cref="IAlphaTarget"/> of the node.</summary>
    public float alpha { get; private set; } = 1f;

    /// <summary>The states, in the order they were added.</summary>
    public IReadOnlyList<AnimatorState> states => stateList;

    /// <summary>The state entered at the first update: the first one added.</summary>
    public AnimatorState? defaultState => stateList.Count > 0 ? stateList[0] : null;

    /// <summary>The state playing; null before the first update.</summary>
    public AnimatorState? currentState => current;

    /// <summary>Clip seconds played in the current state (within the current cycle of a looping clip).</summary>
    public float stateTime => stateSeconds;

    /// <summary>Whether the current state's clip has played to its end (a looping one: at least one whole cycle).</summary>
    public bool clipEnded => current != null && (current.loop && current.length > 0f ? completedCycles > 0 : stateSeconds >= current.length);

    /// <summary>Adds a state; the first one added is the default.</summary>
    public AnimatorState AddState(string stateName, AnimationClip? clip = null, bool loop = false)
    {
        if (GetState(stateName) != null)
        {
            throw new ArgumentException($"The animator on '{node.path}' already has a state '{stateName}'.", nameof(stateName));
        }

        var state = new AnimatorState(stateName, clip, loop);
        stateList.Add(state);
        return state;
    }

    /// <summary>The state named <paramref name="stateName"/>, or null.</summary>
    public AnimatorState? GetState(string stateName)
    {
        for (int i = 0; i < stateList.Count; i++)
        {
            if (stateList[i].name == stateName)
            {
                return stateList[i];
            }
        }

        return null;
    }

    /// <summary>Sets a bool parameter (made on first use); transitions see it at the next update.</summary>
    public void SetBool(string parameter, bool value) => Parameter(bools, parameter).value = value;

    /// <summary>The bool parameter's value; false for one never set.</summary>
    public bool GetBool(string parameter) => Lookup(bools, parameter)?.value ?? false;

    /// <summary>Sets a trigger: it stays set until a transition testing it is taken, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string parameter) => Parameter(triggers, parameter).value = true;

    /// <summary>Clears a trigger that no transition has consumed.</summary>
    public void ResetTrigger(string parameter)
    {
        if (Lookup(triggers, parameter) is { } trigger)
        {
            trigger.value = false;
        }
    }

    /// <summary>Whether the trigger is set and not yet consumed.</summary>
    public bool GetTrigger(string parameter) => Lookup(triggers, parameter)?.value ?? false;

    /// <summary>Enters the state named <paramref name="stateName"/> now, from its beginning.</summary>
    public void Play(string stateName) =>
        Enter(GetState(stateName) ?? throw new ArgumentException($"The animator on '{node.path}' has no state '{stateName}'.", nameof(stateName)));

    /// <summary>Each frame: transitions, playback by game time (or real time, see <see cref="unscaledTime"/>) × <see cref="speed"/>, pose, transitions.</summary>
    public override void Update()
    {
        if (stateList.Count == 0)
        {
            return;
        }

        if (current == null)
        {
            Enter(stateList[0]);
        }

        TakeTransitions();
        float seconds = (unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * Math.Max(0f, speed);
        if (seconds > 0f && isActiveAndEnabled)
        {
            PlayFor(seconds);
        }

        if (isActiveAndEnabled)
        {
            TakeTransitions();
        }
    }

    // A loop rather than a Find with a lambda: transitions read parameters every frame, and the
    // lambda's closure over the name was made anew each time.
    private static AnimatorParameter? Lookup(List<AnimatorParameter> list, string parameter)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].name == parameter)
            {
                return list[i];
            }
        }

        return null;
    }

    private static AnimatorParameter Parameter(List<AnimatorParameter> list, string parameter)
    {
        if (Lookup(list, parameter) is { } found)
        {
            return found;
        }

        var created = new AnimatorParameter(parameter);
        list.Add(created);
        return created;
    }

    private void TakeTransitions()
    {
        // Each hop enters a new state; a ring of always-true transitions stops after one lap.
        for (int hop = 0; hop <= stateList.Count && current != null && isActiveAndEnabled; hop++)
        {
            AnimatorTransition? taken = null;
            var transitions = current.transitions;
            for (int i = 0; i < transitions.Count; i++)
            {
                if (transitions[i].CanTake(this, clipEnded))
                {
                    taken = transitions[i];
                    break;
                }
            }

            if (taken == null)
            {
                return;
            }

            taken.ConsumeTriggers(this);
            Enter(taken.destination);
        }
    }

    private void Enter(AnimatorState state)
    {
        current = state;
        stateSeconds = 0f;
        completedCycles = 0;
        entries++;
        ApplyPose(0f);
        FireEvents(float.NegativeInfinity, 0f);
    }

    private void PlayFor(float seconds)
    {
        var state = current!;
        float length = state.length;
        int entry = entries;
        if (!state.loop || length <= 0f)
        {
            float to = Math.Min(stateSeconds + seconds, length);
            if (to > stateSeconds)
            {
                float from = stateSeconds;
                stateSeconds = to;
                ApplyPose(to);
                FireEvents(from, to);
            }

            return;
        }

        float remaining = seconds;
        for (int cycle = 0; remaining > 0f && entry == entries && isActiveAndEnabled; cycle++)
        {
            if (cycle == MaxLoopCyclesPerFrame)
            {
                remaining %= length;
            }

            float from = stateSeconds;
            float room = length - from;
            if (remaining < room)
            {
                stateSeconds = from + remaining;
                ApplyPose(stateSeconds);
                FireEvents(from, stateSeconds);
                return;
            }

            remaining -= room;
            stateSeconds = length;
            ApplyPose(length);
            FireEvents(from, length);
            if (entry != entries || !isActiveAndEnabled)
            {
                return;
            }

            completedCycles++;
            stateSeconds = 0f;
            FireEvents(float.NegativeInfinity, 0f);
        }
    }

    /// <summary>Fires the events after <paramref name="from"/> up to and including <paramref name="to"/>, in time order.</summary>
    private void FireEvents(float from, float to)
    {
        var state = current!;
        var clipEvents = state.clip?.events.items ?? [];
        var stateEvents = state.events.items;
        int entry = entries;
        int a = 0;
        int b = 0;
        while (entry == entries && isActiveAndEnabled)
        {
            bool clipNext = a < clipEvents.Count && (b >= stateEvents.Count || clipEvents[a].time <= stateEvents[b].time);
            var next = clipNext ? clipEvents[a++] : b < stateEvents.Count ? stateEvents[b++] : null;
            if (next == null || next.time > to)
            {
                return;
            }

            if (next.time > from)
            {
                Fire(state, next);
            }
        }
    }

    private void Fire(AnimatorState state, ClipEvent clipEvent)
    {
        try
        {
            clipEvent.Fire(this);
        }
        catch (Exception ex)
        {
            Log.Error($"The event at {clipEvent.time} s of state '{state.name}' on '{node.path}' threw", ex);
        }
    }

    private void ApplyPose(float time)
    {
        var clip = current!.clip;
        if (clip == null || clip.tracks.Count == 0)
        {
            return;
        }

        Vector3? scale = null;
        Vector3? position = null;
        float? rotation = null;
        float? opacity = null;

        // By index: every animated popup and panel poses every frame, and a foreach over the
        // read-only list would box its enumerator each time.
        var tracks = clip.tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            switch (track.property)
            {
                case AnimatedProperty.Scale when scale == null || track.HasBegun(time):
                    scale = track.Evaluate(time);
                    break;
                case AnimatedProperty.Position when position == null || track.HasBegun(time):
                    position = track.Evaluate(time);
                    break;
                case AnimatedProperty.Rotation when rotation == null || track.HasBegun(time):
                    rotation = track.Evaluate(time).X;
                    break;
                case AnimatedProperty.Alpha when opacity == null || track.HasBegun(time):
                    opacity = track.Evaluate(time).X;
                    break;
            }
        }

        if (scale is { } s)
        {
            transform.localScale = s;
        }

        if (position is { } p)
        {
            transform.localPosition = p;
        }

        if (rotation is { } r)
        {
            transform.localRotation = r;
        }

        if (opacity is { } o)
        {
            alpha = o;
            alphaTargets.Clear();
            node.GetComponents(alphaTargets);
            foreach (var target in alphaTargets)
            {
                target.ApplyAlpha(o);
            }
        }
    }
}
