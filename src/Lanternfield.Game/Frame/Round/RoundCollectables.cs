using Lanternfield.Engine;

namespace Lanternfield.Game.Frame;

/// <summary>Counts the pieces collected in this round.</summary>
public sealed class RoundCollectables : Behaviour
{
    private int _roundCollectablesValue;

    public int GetCurrentCollectables() => _roundCollectablesValue;

    public void AddToCollectables() => _roundCollectablesValue++;
}
