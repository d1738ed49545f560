using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Tweening;

namespace Lanternfield.Game.Interface;

/// <summary>One-off animations for any UI element.</summary>
public static class UiEffects
{
    /// <summary>Punches the uniform scale toward the current x scale + <paramref name="scale"/> and back.</summary>
    public static TweenHandle ShakeScale(Transform t, float scale, float duration)
    {
        Tween.CancelAll(t);
        // The punch is relative: this amount added to each axis at the peak, none at the end.
        float peak = t.LocalScale.X + scale;
        var punch = new Vector3(peak) - t.LocalScale;
        return Tween.PunchScale(t, punch, duration);
    }
}
