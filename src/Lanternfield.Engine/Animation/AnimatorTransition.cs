namespace Lanternfield.Engine.Animation;

/// <summary>Leaves state <see cref="From"/> for <see cref="To"/> while the bool <see cref="Parameter"/> equals <see cref="Value"/>.</summary>
public readonly record struct AnimatorTransition(int From, int To, string Parameter, bool Value);
