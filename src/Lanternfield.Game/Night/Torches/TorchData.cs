using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Night.Torches;

/// <summary>
/// One torch, planted or in the hand: its id (planted torches only) and its light sphere, which follows
/// every torch upgrade for as long as the torch exists, pooled or not.
/// </summary>
public sealed class TorchData : Behaviour
{
    public bool _inHand;
    public int _id;
    public SceneObject? _sphereSize;

    /// <summary>The flame's point light; its reach follows the light sphere so the glow matches the safe area.</summary>
    public Light? _glow;

    private readonly Action<Vector3> _setUpgradeSize;

    public TorchData() => _setUpgradeSize = SetUpgradeSize;

    protected override void Awake()
    {
        if (!_inHand) SetId();
        var manager = GameFlowService.Exists ? GameFlowService.Instance!.UpgradeManager : null;
        if (manager is null)
        {
            Log.Warning("TorchData: no UpgradeManager; this torch's light does not follow the torch upgrade");
            return;
        }
        manager.OnUpgradeTorch += _setUpgradeSize;
    }

    /// <summary>Takes the next id of the shared counter.</summary>
    public void SetId()
    {
        TorchController.ID++;
        _id = TorchController.ID;
    }

    public void SetSize(Vector3 x) => Resize(x);

    public void SetUpgradeSize(Vector3 obj) => Resize(obj);

    private void Resize(Vector3 scale)
    {
        // A torch destroyed with its scene stays subscribed to the upgrade; it has nothing left to resize.
        if (!IsAlive || _sphereSize is not { IsAlive: true } sphere) return;
        sphere.Transform.LocalScale = scale;
        if (_glow is { IsAlive: true } glow) glow.Range = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
    }
}
