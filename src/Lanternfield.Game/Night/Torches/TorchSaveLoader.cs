using System.Globalization;
using Lanternfield.Engine;
using Lanternfield.Engine.Pooling;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Night.Torches;

/// <summary>
/// Saves a planted torch at this object's position (the planting point) under "Torch" + its id, and at
/// round start restores the saved torches 1, 2, 3, … up to the first missing id.
/// </summary>
public sealed class TorchSaveLoader : Behaviour
{
    public Template? _torchPF;
    public TorchController? _torchController;
    public int freeName;

    public void LoadTorch()
    {
        if (!SaveData.Exists)
        {
            Log.Error("TorchSaveLoader: no SaveData; no torch is restored");
            return;
        }
        if (_torchPF is null)
        {
            Log.Error("TorchSaveLoader: no torch template; no torch is restored");
            return;
        }
        var save = SaveData.Instance!;
        for (int n = 1; ; n++)
        {
            string key = Key(n);
            if (!save.HasKey(key + "x")) return;
            var torch = Pool.Spawn(_torchPF, save.GetPos(key));
            var data = torch.GetComponent<TorchData>();
            if (data is not null && _torchController is not null) _torchController.SetSizeOfTorch(data);
        }
    }

    public void SaveTorch(int id)
    {
        if (!SaveData.Exists)
        {
            Log.Error("TorchSaveLoader: no SaveData; the torch is not saved");
            return;
        }
        SaveData.Instance!.SavePos(Key(id), Transform.Position);
    }

    private int FindName()
    {
        int n = 0;
        while (SaveData.Exists && SaveData.Instance!.HasKey(Key(n) + "x")) n++;
        freeName = n;
        return n;
    }

    /// <summary>Put before the torch keys: empty on the first farm, whose saves hold the bare keys; each later level has its own.</summary>
    public string _keyPrefix = "";

    private string Key(int id)
    {
        if (!ReferenceEquals(_keysPrefix, _keyPrefix)) MakeKeys();
        return (uint)id < (uint)_keys.Length ? _keys[id] : KeyText(id);
    }

    // The keys of the first torches, and their places' keys, made at load: planting one then makes no text.
    private const int KeysAhead = 64;
    private string[] _keys = [];
    private string? _keysPrefix;

    protected override void Start() => MakeKeys();

    private void MakeKeys()
    {
        _keysPrefix = _keyPrefix;
        _keys = new string[KeysAhead];
        for (int i = 0; i < _keys.Length; i++)
        {
            _keys[i] = KeyText(i);
            if (SaveData.Exists) SaveData.Instance!.KnowPlace(_keys[i]);
        }
    }

    private string KeyText(int id) => _keyPrefix + PrefKeys.TORCH + id.ToString(CultureInfo.InvariantCulture);
}
