namespace Lanternfield.Engine;

/// <summary>
/// Orders creation steps when a scene or template is built: lower runs first, then build order.
/// Components without the attribute count as 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class CreationOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
