using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Upgrades;

/// <summary>Tells which kind of upgrade station the character's station sensor entered or left.</summary>
public sealed class TriggerController : Behaviour
{
    public TriggerCrasher? _triggerCrasherUpgrade;
    public string tag_Character = "";
    public string tag_Axe = "";
    public string tag_Torch = "";
    public string tag_truck = "";

    private Action<bool, Collider>? _onCharacterTriggerArea;
    private Action<bool, Collider>? _onAxeTriggerArea;
    private Action<bool, Collider>? _onTorchTriggerArea;
    private Action<bool, Collider>? _onTriggerTruckArea;

    private readonly Action<Collider> _enter;
    private readonly Action<Collider> _exit;

    public TriggerController()
    {
        _enter = c => CheckTriggerTag(c, true);
        _exit = c => CheckTriggerTag(c, false);
    }

    public Action<bool, Collider>? OnCharacterTriggerArea { get => _onCharacterTriggerArea; set => _onCharacterTriggerArea = value; }
    public Action<bool, Collider>? OnAxeTriggerArea { get => _onAxeTriggerArea; set => _onAxeTriggerArea = value; }
    public Action<bool, Collider>? OnTorchTriggerArea { get => _onTorchTriggerArea; set => _onTorchTriggerArea = value; }
    public Action<bool, Collider>? OnTruckTriggerArea { get => _onTriggerTruckArea; set => _onTriggerTruckArea = value; }

    public void StartGame()
    {
        if (_triggerCrasherUpgrade is null)
        {
            Log.Error("TriggerController: no station sensor; the upgrade stations will not notice the character");
            return;
        }
        _triggerCrasherUpgrade.OnEnterCollider += _enter;
        _triggerCrasherUpgrade.OnExitCollider += _exit;
        SetTags();
    }

    public void SetTags()
    {
        if (_triggerCrasherUpgrade is not null)
            _triggerCrasherUpgrade.Tags = [tag_Character, tag_Axe, tag_truck, tag_Torch];
    }

    public void CheckTriggerTag(Collider obj, bool x)
    {
        string tag = obj.SceneObject.Tag;
        if (tag == tag_Character) _onCharacterTriggerArea?.Invoke(x, obj);
        else if (tag == tag_Axe) _onAxeTriggerArea?.Invoke(x, obj);
        else if (tag == tag_Torch) _onTorchTriggerArea?.Invoke(x, obj);
        else if (tag == tag_truck) _onTriggerTruckArea?.Invoke(x, obj);
    }
}
