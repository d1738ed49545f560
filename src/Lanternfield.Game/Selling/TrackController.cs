using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Sdk;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Selling;

/// <summary>Counts the truck's deliveries across plays and reports each one to analytics.</summary>
public sealed class TrackController : Behaviour
{
    /// <summary>The delivery count last loaded.</summary>
    public int deliveryCount;

    /// <summary>Where deliveries are reported; unset, the scene's analytics tracker. Without either the event is skipped.</summary>
    public ICompleteStageReport? StageReport;

    private const string Stage = "TruckFulled_";

    protected override void Start()
    {
        StageText.Prepare(Stage);
        var places = GameFlowService.Exists ? GameFlowService.Instance!.StackPlaceController : null;
        if (places is null)
        {
            Log.Error("TrackController: no stack places in the registry; deliveries will not be counted");
            return;
        }
        places.OnFulledAllPlaces += () => SaveTruckDeliveryCount(Load() + 1);
        places.OnFulledAllPlaces += SetDeliveryCount;
        places.OnFulledAllPlaces += Track;
    }

    public void SaveTruckDeliveryCount(int deliveryCount) => Prefs.SetInt(PrefKeys.TRACKNAME, deliveryCount);

    public int Load() => Prefs.GetInt(PrefKeys.TRACKNAME, 0);

    public void SetDeliveryCount() => deliveryCount = Load();

    public void Track()
    {
        var report = StageReport ?? (GameAnalyticsTracker.Exists ? GameAnalyticsTracker.Instance : null);
        report?.TrackCompleteStage(Stage, deliveryCount);
    }
}
