namespace Tessera.Engine.Animation;

/// <summary>
/// A way out of a state into <see cref="destination"/>: taken when every condition holds (no
/// conditions: always) and, for a transition with <see cref="hasExitTime"/>, once the state's clip
/// has played to its end (a looping clip: once it completed a cycle). The destination starts from
/// its beginning; the triggers the conditions tested are consumed.
/// </summary>
[Serializable]
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditionList = [];

    internal AnimatorTransition(AnimatorState destination)
    {
        this.destination = destination;
    }

    /// <summary>The state the transition enters.</summary>
    public AnimatorState destination { get; }

    /// <summary>Whether the transition waits for the clip's end (<see cref="AfterEnd"/>).</summary>
    public bool hasExitTime { get; private set; }

    /// <summary>The tests that must all hold.</summary>
    public IReadOnlyList<AnimatorCondition> conditions => conditionList;

    /// <summary>Adds the condition that bool <paramref name="parameter"/> equals <paramref name="value"/>.</summary>
    public AnimatorTransition WhenBool(string parameter, bool value)
    {
        conditionList.Add(AnimatorCondition.Bool(parameter, value));
        return this;
    }

    /// <summary>Adds the condition that trigger <paramref name="parameter"/> is set.</summary>
    public AnimatorTransition WhenTrigger(string parameter)
    {
        conditionList.Add(AnimatorCondition.Trigger(parameter));
        return this;
    }

    /// <summary>Waits for the state's clip to end before the transition may be taken.</summary>
    public AnimatorTransition AfterEnd()
    {
        hasExitTime = true;
        return this;
    }

    internal bool CanTake(Animator animator, bool clipEnded)
    {
        if (hasExitTime && !clipEnded)
        {
            return false;
        }

        foreach (var condition in conditionList)
        {
            if (!condition.IsMet(animator))
            {
                return false;
            }
        }

        return true;
    }

    internal void ConsumeTriggers(Animator animator)
    {
        foreach (var condition in conditionList)
        {
            if (condition.isTrigger)
            {
                animator.ResetTrigger(condition.parameter);
            }
        }
    }
}
