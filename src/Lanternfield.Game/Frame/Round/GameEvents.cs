using Lanternfield.Engine;

namespace Lanternfield.Game.Frame;

/// <summary>The round's lifecycle: started, won, lost. A round ends once; later ends are ignored.</summary>
public sealed class GameEvents : Behaviour
{
    public Action? OnGameStarted;
    public Action? OnPlayerWon;
    public Action? OnPlayerLost;

    private bool _roundIsOver;

    public bool RoundIsOver => _roundIsOver;

    public void Initialize() => OnGameStarted?.Invoke();

    public void StartRound() => OnGameStarted?.Invoke();

    /// <summary>Ends the round with a win or a loss; only a win advances the saved level.</summary>
    public void EndRound(bool win)
    {
        if (_roundIsOver) return;
        _roundIsOver = true;
        if (win)
        {
            OnPlayerWon?.Invoke();
            SaveData.Instance!.SaveLevelFinished();
            return;
        }
        OnPlayerLost?.Invoke();
    }
}
