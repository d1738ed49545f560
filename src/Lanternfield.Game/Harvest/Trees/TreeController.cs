using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Pooling;
using Lanternfield.Engine.Randomness;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Tutorial;

namespace Lanternfield.Game.Harvest;

/// <summary>
/// Counts the standing trees, plants one at a random place when night falls on a farm without trees,
/// and keeps the count and the last planted position in the preference store for the next play.
/// </summary>
public sealed class TreeController : Behaviour
{
    public const string TreeNumKey = "treeNum";
    public const string TreePosKey = "tree";

    /// <summary>Put before both keys: empty on the first farm, whose saves hold the bare keys; each later level has its own.</summary>
    public string _keyPrefix = "";

    // Made once per prefix: the trees are saved on every change of weather.
    private (string Prefix, string Num, string Pos) _keys = ("", TreeNumKey, TreePosKey);

    private string NumKey => Keys.Num;
    private string PosKey => Keys.Pos;

    private (string Prefix, string Num, string Pos) Keys
    {
        get
        {
            if (!ReferenceEquals(_keys.Prefix, _keyPrefix)) _keys = (_keyPrefix, _keyPrefix + TreeNumKey, _keyPrefix + TreePosKey);
            return _keys;
        }
    }
    public const string NightEvent = "night";

    public int _activeTreeInScene;
    public Template? _objectToGenerate;
    public SceneObject?[] _allPlaces = [];
    public SceneObject? Tree;
    public int treeNum;
    private Vector3 _place;

    private Action<string>? _controlNumOfTree;

    protected override void Start()
    {
        var cycle = GameFlowService.Exists ? GameFlowService.Instance!.DayNightController : null;
        if (cycle is not null) cycle.OnChagneWeather += _controlNumOfTree ??= ControlNumOfTree;
        else Log.Error($"{Name}: no day/night cycle in the registry, no tree will grow at night");
        if (SaveData.Exists) SaveData.Instance!.KnowPlace(PosKey);
        LoadTrees();
    }

    /// <summary>Plants a tree at <paramref name="pos"/> and counts it; the tutorial reads <see cref="Tree"/> after.</summary>
    public void AddTree(Vector3 pos)
    {
        if (_objectToGenerate is null)
        {
            Log.Error($"{Name}: no tree template");
            return;
        }
        _activeTreeInScene++;
        Tree = Pool.Spawn(_objectToGenerate, pos, Quaternion.Identity);
    }

    /// <summary>A tree fell: lower and save the count, and stop pointing at it.</summary>
    public void SubTree()
    {
        // A tree this controller never counted must not drive the count negative: a saved negative
        // count would keep every later night from growing a tree.
        if (_activeTreeInScene > 0) _activeTreeInScene--;
        Prefs.SetInt(NumKey, _activeTreeInScene);
        Indicator()?.ActivateIndicator(false);
    }

    /// <summary>A random candidate place; also kept as the place to save.</summary>
    public Vector3 GetPos()
    {
        var place = _allPlaces[Rand.Range(0, _allPlaces.Length)];
        _place = place is not null ? place.Transform.Position : Vector3.Zero;
        return _place;
    }

    /// <summary>At nightfall, a farm without a standing tree gets one, which is saved and pointed at.</summary>
    public void ControlNumOfTree(string eventName)
    {
        if (eventName != NightEvent || _activeTreeInScene != 0) return;
        if (_allPlaces.Length == 0 || _objectToGenerate is null)
        {
            Log.Error($"{Name}: no tree places or template, no tree grows tonight");
            return;
        }
        GetPos();
        AddTree(_place);
        SaveTree(_place);
        PointAt(Tree);
    }

    private void LoadTrees()
    {
        treeNum = Prefs.GetInt(NumKey, 0);
        var saved = SaveDataPos();
        int placeIndex = 0;
        for (int i = 0; i < treeNum; i++)
        {
            // Only one position is saved. The first tree goes back there; the others go to the
            // candidate places rather than into the same trunk, where one swing would fell them all.
            var at = i == 0 ? saved : NextFreePlace(saved, ref placeIndex);
            AddTree(at);
            PointAt(Tree);
        }
    }

    private Vector3 NextFreePlace(Vector3 saved, ref int index)
    {
        while (index < _allPlaces.Length)
        {
            var place = _allPlaces[index++];
            if (place is not null && place.Transform.Position != saved) return place.Transform.Position;
        }
        return saved;
    }

    private void SaveTree(Vector3 pos)
    {
        Prefs.SetInt(NumKey, _activeTreeInScene);
        if (SaveData.Exists) SaveData.Instance!.SavePos(PosKey, pos);
        else WritePos(pos);
    }

    private Vector3 SaveDataPos() =>
        SaveData.Exists
            ? SaveData.Instance!.GetPos(PosKey)
            : new Vector3(Prefs.GetFloat(PosKey + "x"), Prefs.GetFloat(PosKey + "y"), Prefs.GetFloat(PosKey + "z"));

    private void WritePos(Vector3 pos)
    {
        Prefs.SetFloat(PosKey + "x", pos.X);
        Prefs.SetFloat(PosKey + "y", pos.Y);
        Prefs.SetFloat(PosKey + "z", pos.Z);
    }

    private void PointAt(SceneObject? tree)
    {
        if (tree is not null) Indicator()?.ActivateIndicator(tree);
    }

    private IndicatorController? Indicator()
    {
        var indicator = GameFlowService.Exists ? GameFlowService.Instance!.IndicatorController : null;
        if (indicator is null) Log.Error($"{Name}: no indicator in the registry");
        return indicator;
    }
}
