using System.Globalization;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Sdk;
using Lanternfield.Game.Selling;

namespace Lanternfield.Game.Frame;

/// <summary>Sends progression events to the analytics SDK and keeps the play-through loop number.</summary>
public sealed class GameAnalyticsTracker : SingleInstanceService<GameAnalyticsTracker>, ICompleteStageReport
{
    public int LoopNum;

    protected override void OnInstanceTaken()
    {
        if (SaveData.Exists) LoopNum = SaveData.Instance!.GetLoopNum();
        else Log.Error("GameAnalyticsTracker: no SaveData; the loop number starts at 0");
    }

    public void TrackStartStage(int stage) => Send(ProgressionStatus.Start, LevelText(stage));

    public void TrackCompleteStage(string x, int stage) =>
        Send(ProgressionStatus.Complete, x + stage.ToString(CultureInfo.InvariantCulture));

    public void TrackFailStage(int stage) => Send(ProgressionStatus.Fail, LevelText(stage));

    public void IncreaseLoop()
    {
        LoopNum += 1;
        if (SaveData.Exists) SaveData.Instance!.SaveLoopNum(LoopNum);
        else Prefs.SetInt(PrefKeys.LOOP, LoopNum);
    }

    private string LevelText(int stage) =>
        "Level_" + stage.ToString(CultureInfo.InvariantCulture) + "loop_" + LoopNum.ToString(CultureInfo.InvariantCulture);

    private static void Send(ProgressionStatus status, string text) => World.Current.Sdk.Analytics.Progression(status, text);
}
