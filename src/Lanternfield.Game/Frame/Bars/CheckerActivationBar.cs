using Lanternfield.Engine;

namespace Lanternfield.Game.Frame;

/// <summary>Runs its bar's stand-still check every frame, for bars whose action is bound in the scene.</summary>
public sealed class CheckerActivationBar : Behaviour
{
    public BarActivationController? barActivationController;

    protected override void Update() => barActivationController?.CheckActivation();
}
