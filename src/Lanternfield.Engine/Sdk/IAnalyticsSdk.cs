namespace Lanternfield.Engine.Sdk;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>The game-analytics SDK as the game calls it.</summary>
public interface IAnalyticsSdk
{
    void Initialize();

    void Progression(ProgressionStatus status, string text);
}
