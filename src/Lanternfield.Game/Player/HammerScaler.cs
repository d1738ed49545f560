using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game.Player;

/// <summary>What the reach pivot scaler needs from the axe upgrader.</summary>
public interface IReachPivot
{
    Transform PivotPoint { get; }
    Transform ConKillArea { get; }
    Vector3 CrrentPivotScale { get; }
    Transform Character { get; }
}

/// <summary>Enlarges the axe's reach pivot and restores it; bound to scene or animation events.</summary>
public sealed class HammerScaler : Behaviour
{
    public IReachPivot? _hammer;
    public Vector3 _startScale;
    private bool _big;

    public bool IsBig => _big;

    public void MakeScaleBig()
    {
        if (_big || _hammer is null) return;
        _big = true;
        _hammer.ConKillArea.SetParent(_hammer.Character, keepWorld: true);
        _hammer.PivotPoint.LocalScale += new Vector3(0.05f);
    }

    public void ResetScale()
    {
        _big = false;
        if (_hammer is null) return;
        _hammer.PivotPoint.LocalScale = _hammer.CrrentPivotScale;
        _hammer.ConKillArea.SetParent(_hammer.PivotPoint, keepWorld: true);
    }
}
