namespace Tessera.Engine.Animation;

/// <summary>One test of a transition: a bool parameter equals a value, or a trigger is set.</summary>
[Serializable]
public sealed class AnimatorCondition
{
    private AnimatorCondition(string parameter, bool isTrigger, bool value)
    {
        this.parameter = parameter;
        this.isTrigger = isTrigger;
        this.value = value;
    }

    /// <summary>The parameter tested.</summary>
    public string parameter { get; }

    /// <summary>True for a trigger test; false for a bool test against <see cref="value"/>.</summary>
    public bool isTrigger { get; }

    /// <summary>The value a bool test asks for.</summary>
    public bool value { get; }

    /// <summary>Holds while the bool parameter equals <paramref name="value"/> (an unknown parameter reads false).</summary>
    public static AnimatorCondition Bool(string parameter, bool value) => new(parameter, false, value);

    /// <summary>Holds while the trigger is set; taking the transition consumes it.</summary>
    public static AnimatorCondition Trigger(string parameter) => new(parameter, true, true);

    /// <summary>Whether the test holds for <paramref name="animator"/>'s parameters now.</summary>
    public bool IsMet(Animator animator) => isTrigger ? animator.GetTrigger(parameter) : animator.GetBool(parameter) == value;
}
