namespace Brimvale.Platform;

/// <summary>Lower runs earlier within each per-frame pass; default 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
