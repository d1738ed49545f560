using System.Globalization;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Selling;

namespace Lanternfield.Game.Frame;

/// <summary>How a level's round goal stood when it last changed; kept for the world's life so a host can report it.</summary>
public readonly record struct GoalProgress(int Level, string LevelName, int Needed, int Delivered)
{
    public bool Reached => Delivered >= Needed;
}

/// <summary>
/// The level's round goal, a number of truck deliveries in this round: counts each delivery, shows
/// "Goal n/goal" on the HUD and, once the goal is reached, ends the round as won. The count is saved with the
/// level's own keys, so a game closed (or killed) part-way through a round goes on from where it stood.
/// </summary>
public sealed class RoundGoal : Behaviour
{
    public const string LabelPrefix = "Goal ";

    /// <summary>The round's deliveries so far, under the level's key prefix; 0 again once the round is won.</summary>
    public const string DeliveriesKey = "RoundDeliveries";

    private static readonly WorldSlot<GoalProgress?> s_last = new();

    public int _deliveriesNeeded = 1;
    public int _level = 1;
    public string _levelName = "";
    public string _keyPrefix = "";
    public GameEvents? gameEvents;
    public StackPlaceController? stackPlaces;
    public UIText? _label;

    private readonly Action _onDelivery;
    private string _key = DeliveriesKey;

    public RoundGoal() => _onDelivery = OnDelivery;

    public int Deliveries { get; private set; }

    public bool Reached => Deliveries >= _deliveriesNeeded;

    /// <summary>The goal of the world's latest level scene, or null before one started.</summary>
    public static GoalProgress? Last => s_last.Value;

    protected override void Start()
    {
        if (stackPlaces is null)
        {
            Log.Error("RoundGoal: no stack places; deliveries cannot be counted toward the goal");
            return;
        }
        stackPlaces.OnFulledAllPlaces += _onDelivery;
        _key = _keyPrefix + DeliveriesKey;
        // A count the goal has already reached (a goal made smaller since) starts the round over.
        int saved = Prefs.GetInt(_key);
        Deliveries = saved > 0 && saved < _deliveriesNeeded ? saved : 0;
        _labelsFor = _deliveriesNeeded;
        _labels = new string[Math.Max(0, _deliveriesNeeded) + 1];
        for (int i = 0; i < _labels.Length; i++) _labels[i] = LabelText(i);
        Publish();
    }

    // Every label of the round, made at its start: a delivery then only looks its label up.
    private string[] _labels = [];
    private int _labelsFor;

    private string Label(int delivered) =>
        _labelsFor == _deliveriesNeeded && (uint)delivered < (uint)_labels.Length ? _labels[delivered] : LabelText(delivered);

    private string LabelText(int delivered) =>
        LabelPrefix + delivered.ToString(CultureInfo.InvariantCulture) + "/" + _deliveriesNeeded.ToString(CultureInfo.InvariantCulture);

    private void OnDelivery()
    {
        // A round already over (won here, or ended another way) counts no further.
        if (gameEvents is { RoundIsOver: true }) return;
        Deliveries++;
        // Saved in the frame of the delivery, and cleared in the frame of the win: the next round here starts at 0.
        Prefs.SetInt(_key, Reached ? 0 : Deliveries);
        Publish();
        if (Reached && gameEvents is { RoundIsOver: false } events) events.EndRound(true);
    }

    private void Publish()
    {
        if (_label is not null) _label.Text = Label(Deliveries);
        s_last.Value = new GoalProgress(_level, _levelName, _deliveriesNeeded, Deliveries);
    }
}
