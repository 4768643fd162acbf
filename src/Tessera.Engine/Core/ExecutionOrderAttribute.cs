namespace Tessera.Engine.Core;

/// <summary>
/// Sorts a component type before (negative) or after (positive) the others for every hook, so that
/// one component's set-up can precede another's. Components of equal order keep hierarchy order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int order { get; } = order;
}
