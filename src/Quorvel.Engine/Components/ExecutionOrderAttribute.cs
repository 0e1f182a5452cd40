namespace Quorvel.Engine.Components;

/// <summary>
/// Per-class order of the per-frame hooks: lower runs first; equal orders run in creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
