using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Fx;

/// <summary>
/// The moments the game answers with a reaction (a squash, chips, a sound, a shake). Gameplay raises
/// each once per action; effects and sounds subscribe. Lives on the scene's effects service, so a
/// replaced scene takes its listeners with it.
/// </summary>
public sealed class Feedback : Behaviour
{
    /// <summary>A crop or tree took a hit: where, and its kind.</summary>
    public Action<Vector3, int>? OnHit;

    /// <summary>A tree went down.</summary>
    public Action<Vector3>? OnTreeFelled;

    /// <summary>A crate row was completed and paid: where the row stands, and the coins.</summary>
    public Action<Vector3, int>? OnRowPaid;

    /// <summary>A piece reached the character's backpack or hand: where, and its kind.</summary>
    public Action<Vector3, int>? OnPickedUp;

    /// <summary>An upgrade was bought, standing at this point.</summary>
    public Action<Vector3>? OnUpgradeBought;

    /// <summary>The truck set off with its load.</summary>
    public Action<Vector3>? OnTruckLeft;

    /// <summary>The shared emitters, for the few objects that draw their own small effects (trails).</summary>
    public FeelEffects? Effects { get; internal set; }

    /// <summary>The current scene's hub, if it has one.</summary>
    public static Feedback? Current => FxService.Exists ? FxService.Instance!.feedback : null;

    public void Hit(Vector3 at, int kind) => OnHit?.Invoke(at, kind);

    public void TreeFelled(Vector3 at) => OnTreeFelled?.Invoke(at);

    public void RowPaid(Vector3 at, int coins) => OnRowPaid?.Invoke(at, coins);

    public void PickedUp(Vector3 at, int kind) => OnPickedUp?.Invoke(at, kind);

    public void UpgradeBought(Vector3 at) => OnUpgradeBought?.Invoke(at);

    public void TruckLeft(Vector3 at) => OnTruckLeft?.Invoke(at);
}
