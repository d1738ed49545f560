namespace Lanternfield.Engine.Tweening;

/// <summary>Advances every running tween once per frame, after routines.</summary>
public sealed class TweenRunner
{
    internal TweenRunner(World world) { _ = world; }

    internal void Tick(float scaledDt, float unscaledDt) { }
}
