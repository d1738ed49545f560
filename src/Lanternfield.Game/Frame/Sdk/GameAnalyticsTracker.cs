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

    private const int PreparedUpgradeLevels = 16;

    // Every delivery reports its stage; the texts repeat, so each is built once.
    private readonly Dictionary<(int Stage, int Loop), string> _levelTexts = new();
    private readonly Dictionary<(string Prefix, int Stage), string> _completeTexts = new();

    protected override void OnInstanceTaken()
    {
        // Purchases report the upgrade's key and its new level; their few texts are made here, with the level.
        foreach (var kind in Content.UpgradeKinds.All)
            for (int level = 0; level <= PreparedUpgradeLevels; level++)
                _completeTexts[(kind.Key, level)] = StageText.Build(kind.Key, level);
        if (SaveData.Exists) LoopNum = SaveData.Instance!.GetLoopNum();
        else Log.Error("GameAnalyticsTracker: no SaveData; the loop number starts at 0");
    }

    public void TrackStartStage(int stage) => Send(ProgressionStatus.Start, LevelText(stage));

    public void TrackCompleteStage(string x, int stage)
    {
        // A delivery's stage is new every time: its prefix has a table of its own, which this cache would only copy.
        if (!_completeTexts.TryGetValue((x, stage), out var text) && !StageText.TryGet(x, stage, out text))
            _completeTexts[(x, stage)] = text = StageText.Build(x, stage);
        Send(ProgressionStatus.Complete, text);
    }

    public void TrackFailStage(int stage) => Send(ProgressionStatus.Fail, LevelText(stage));

    public void IncreaseLoop()
    {
        LoopNum += 1;
        if (SaveData.Exists) SaveData.Instance!.SaveLoopNum(LoopNum);
        else Prefs.SetInt(PrefKeys.LOOP, LoopNum);
    }

    private string LevelText(int stage)
    {
        if (!_levelTexts.TryGetValue((stage, LoopNum), out var text))
            _levelTexts[(stage, LoopNum)] = text =
                "Level_" + stage.ToString(CultureInfo.InvariantCulture) + "loop_" + LoopNum.ToString(CultureInfo.InvariantCulture);
        return text;
    }

    private static void Send(ProgressionStatus status, string text) => World.Current.Sdk.Analytics.Progression(status, text);
}
