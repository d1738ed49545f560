using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Pooling;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Night.Darkness;
using Lanternfield.Game.Player;
using Lanternfield.Game.Upgrades;

namespace Lanternfield.Game.Night.Torches;

/// <summary>
/// Carried by the character: runs the torch bar while a carried torch can be planted in the dark or a
/// planted torch can be picked up with an empty hand, plants and picks up on completion, and holds the
/// light scale that the torch upgrade grows.
/// </summary>
public sealed class TorchController : Behaviour, ITorchLightScale
{
    private static readonly SceneSlot<int> s_id = new();

    /// <summary>The torch id counter shared by every torch of the scene; a new scene starts it at 0.</summary>
    public static int ID
    {
        get => s_id.Value;
        set => s_id.Value = value;
    }

    public TorchSaveLoader? _saveLoader;
    public float _raidusSphereCheck = 1f;
    public LayerMask _torchLayer;
    public LayerMask _darkLayer;
    public BarActivationController? _barAtivationController;
    public Transform? _torchPuttingPos;
    public Action<bool>? OnPickUpTorch;
    public Template? _torchPf;
    public SceneObject? _currentTorch;
    public DarkAreaController? _darkAreaController;
    public Vector3 _torchLightScale = Vector3.One;
    public Vector3 _torchLightScaleBase = Vector3.One;
    public SceneObject? _torchLightArea;
    private bool _recently;
    public TorchData? torchData;

    private readonly List<Collider> _found = new(4);
    private readonly Action _attack;

    public TorchController() => _attack = Attack;

    public TorchSaveLoader? SaveLoaderTorch { get => _saveLoader; set => _saveLoader = value; }
    public Vector3 TorchLightScale { get => _torchLightScale; set => _torchLightScale = value; }
    public Vector3 TorchLightScaleBase { get => _torchLightScaleBase; set => _torchLightScaleBase = value; }
    public SceneObject? TorhLightArea { get => _torchLightArea; set => _torchLightArea = value; }

    /// <summary>True after a plant or pick-up until the character moves again.</summary>
    public bool Recently => _recently;

    public void StartGame()
    {
        if (_torchLightArea is not null) _torchLightScaleBase = _torchLightArea.Transform.LocalScale;
        var bar = _barAtivationController?.BarController;
        if (bar is null)
        {
            Log.Error("TorchController: no torch bar; torches can be neither planted nor picked up");
            return;
        }
        bar.OnComplete += _attack;
    }

    public void SetRecently(float speed)
    {
        if (speed > 0f) _recently = false;
    }

    protected override void Update()
    {
        if (_recently) return;
        var bar = _barAtivationController;
        if (bar is null || !PlayerService.Exists) return;
        var hub = PlayerService.Instance!;
        bool torchInHand = hub.Torch is { ActiveSelf: true };
        if (torchInHand && _darkAreaController is { IsInDarkAreas.Count: > 0 }) bar.CheckActivation();
        if (torchInHand || hub.Wood is { ActiveSelf: true }) return;
        if (Physics.CheckSphere(Transform.Position, _raidusSphereCheck, _torchLayer)) bar.CheckActivation();
    }

    /// <summary>The torch bar's action: plants or picks up, but only in the dark.</summary>
    public void Attack()
    {
        if (Physics.CheckSphere(Transform.Position, _raidusSphereCheck, _darkLayer)) CheckHand();
    }

    private void CheckHand()
    {
        var hub = PlayerService.Exists ? PlayerService.Instance! : null;
        bool torchInHand = hub?.Torch is { ActiveSelf: true };
        // Wood that reached the hand while a pick-up fill was running would be lost to the torch.
        if (hub?.Wood is { ActiveSelf: true }) return;
        // With nothing to pick up, the light count must stay as it is: no light goes away.
        if (!torchInHand && FindPlantedTorch() is null) return;
        if (torchInHand && _torchPf is null)
        {
            Log.Error("TorchController: no torch template; nothing is planted");
            return;
        }
        if (_darkAreaController is null) Log.Error("TorchController: no DarkAreaController; the light count is not corrected");
        else _darkAreaController.RemoveSafety();
        if (!torchInHand)
        {
            PickUp();
            return;
        }
        _recently = true;
        OnPickUpTorch?.Invoke(false);
        var at = _torchPuttingPos is not null ? _torchPuttingPos.Position : Transform.Position;
        SpawnTorch(at);
        torchData = _currentTorch?.GetComponent<TorchData>();
        if (torchData is null)
        {
            Log.Error("TorchController: the torch template has no TorchData; the torch is not saved");
            return;
        }
        SetSizeOfTorch(torchData);
        if (_saveLoader is null) Log.Error("TorchController: no TorchSaveLoader; the torch is not saved");
        else _saveLoader.SaveTorch(torchData._id);
    }

    /// <summary>Takes the planted torch within reach back into the hand.</summary>
    public void PickUp()
    {
        if (PlayerService.Exists && PlayerService.Instance!.Torch is { ActiveSelf: true }) return;
        var torch = FindPlantedTorch();
        if (torch is null) return;
        _recently = true;
        OnPickUpTorch?.Invoke(true);
        Pool.Despawn(torch);
    }

    public void SpawnTorch(Vector3 pos)
    {
        if (_torchPf is null)
        {
            Log.Error("TorchController: no torch template; nothing is planted");
            return;
        }
        _currentTorch = Pool.Spawn(_torchPf, pos, Quaternion.Identity);
    }

    public void SetSizeOfTorch(TorchData torchdata) => torchdata.SetSize(_torchLightScale);

    /// <summary>The torch object whose collider on the torch layer is nearest in the query's order, if any.</summary>
    private SceneObject? FindPlantedTorch()
    {
        if (Physics.OverlapSphere(Transform.Position, _raidusSphereCheck, _torchLayer, _found) == 0) return null;
        var collider = _found[0];
        _found.Clear();
        return collider.Transform.Parent?.SceneObject ?? collider.SceneObject;
    }
}
