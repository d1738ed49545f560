/*
 * Passes a target to the off-screen pointer, and shows or hides it by switching the pointer's
 * scene object.
 */
using Lanternfield.Engine;

namespace Lanternfield.Game.Tutorial;

/// <summary>Switches the off-screen pointer on and off and gives it its target.</summary>
public sealed class IndicatorController : Behaviour
{
    public IndicatorPointer? IndicatorPointer;
    public SceneObject? Indicator;

    public void ActivateIndicator(SceneObject target)
    {
        // With no pointer set, this call logs the error, and the null check below then drops the
        // target.
        ActivateIndicator(true);
        if (IndicatorPointer is not null) IndicatorPointer.target = target;
    }

    public void ActivateIndicator(bool value)
    {
        if (IndicatorPointer is null)
        {
            Log.Error($"{Name}: no indicator pointer");
            return;
        }
        IndicatorPointer.SceneObject.SetActive(value);
    }
}
