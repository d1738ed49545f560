namespace Lanternfield.Game.Selling;

/// <summary>Where a completed progression stage is reported; the analytics tracker serves it.</summary>
public interface ICompleteStageReport
{
    /// <summary>Reports the stage named <paramref name="x"/> followed by <paramref name="stage"/>.</summary>
    void TrackCompleteStage(string x, int stage);
}
