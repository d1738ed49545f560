/*
 * Routes the enter and exit events of one shared sensor to the callbacks of the upgrade whose tag
 * the touched collider carries. Tags and callbacks sit in two parallel arrays, so one index picks
 * both. StartGame hooks the sensor and gives it the tags, then CheckTriggerTag does the matching
 * for each event. UpgradeManager subscribes by the same index to attach fill bars and track
 * whether the player is in an area.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Game.Content;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Upgrades;

/// <summary>Tells which kind of upgrade station the character's station sensor entered or left.</summary>
public sealed class TriggerController : Behaviour
{
    public TriggerCrasher? _triggerCrasherUpgrade;

    // One tag and one callback per upgrade, in the station order of UpgradeKinds.
    private readonly string[] _tags = new string[UpgradeKinds.Count];
    private readonly Action<bool, Collider>?[] _onArea = new Action<bool, Collider>?[UpgradeKinds.Count];

    private readonly Action<Collider> _enter;
    private readonly Action<Collider> _exit;

    public TriggerController()
    {
        for (int i = 0; i < _tags.Length; i++) _tags[i] = "";
        _enter = c => CheckTriggerTag(c, true);
        _exit = c => CheckTriggerTag(c, false);
    }

    public string tag_Character { get => _tags[Index(UpgradeKinds.Character)]; set => _tags[Index(UpgradeKinds.Character)] = value; }
    public string tag_Axe { get => _tags[Index(UpgradeKinds.Axe)]; set => _tags[Index(UpgradeKinds.Axe)] = value; }
    public string tag_Torch { get => _tags[Index(UpgradeKinds.Torch)]; set => _tags[Index(UpgradeKinds.Torch)] = value; }
    public string tag_truck { get => _tags[Index(UpgradeKinds.Truck)]; set => _tags[Index(UpgradeKinds.Truck)] = value; }

    /// <summary>
    /// Plain assignment replaces the upgrade's whole callback chain, including handlers added
    /// through Subscribe; += keeps them.
    /// </summary>
    public Action<bool, Collider>? OnCharacterTriggerArea { get => _onArea[Index(UpgradeKinds.Character)]; set => _onArea[Index(UpgradeKinds.Character)] = value; }
    public Action<bool, Collider>? OnAxeTriggerArea { get => _onArea[Index(UpgradeKinds.Axe)]; set => _onArea[Index(UpgradeKinds.Axe)] = value; }
    public Action<bool, Collider>? OnTorchTriggerArea { get => _onArea[Index(UpgradeKinds.Torch)]; set => _onArea[Index(UpgradeKinds.Torch)] = value; }
    public Action<bool, Collider>? OnTruckTriggerArea { get => _onArea[Index(UpgradeKinds.Truck)]; set => _onArea[Index(UpgradeKinds.Truck)] = value; }

    /// <summary>The station tag of upgrade <paramref name="index"/> (station order).</summary>
    public string TagOf(int index) => _tags[index];

    public void SetTag(int index, string tag) => _tags[index] = tag;

    /// <summary>Entered (true) or left (false) a station of upgrade <paramref name="index"/>.</summary>
    public void Subscribe(int index, Action<bool, Collider> handler) => _onArea[index] += handler;

    private static int Index(UpgradeKind kind) => UpgradeKinds.IndexOf(kind.Key);

    public void StartGame()
    {
        if (_triggerCrasherUpgrade is null)
        {
            Log.Error("TriggerController: no station sensor; the upgrade stations will not notice the character");
            return;
        }
        // Run this once per sensor: a second call adds both handlers again, so each event would be
        // handled twice.
        _triggerCrasherUpgrade.OnEnterCollider += _enter;
        _triggerCrasherUpgrade.OnExitCollider += _exit;
        SetTags();
    }

    public void SetTags()
    {
        // The sensor gets a copy, so a tag changed later through SetTag or a property reaches it
        // only after another SetTags call, while CheckTriggerTag sees the change at once.
        if (_triggerCrasherUpgrade is not null) _triggerCrasherUpgrade.Tags = (string[])_tags.Clone();
    }

    public void CheckTriggerTag(Collider obj, bool x)
    {
        string tag = obj.SceneObject.Tag;
        for (int i = 0; i < _tags.Length; i++)
        {
            // The first match wins: if indexes 1 and 3 held the same tag, only 1 would be called.
            // A tag found nowhere calls nothing.
            if (tag != _tags[i]) continue;
            // Handlers run in subscription order, so UpgradeManager switches its current bar
            // before it updates InArea.
            _onArea[i]?.Invoke(x, obj);
            return;
        }
    }
}
