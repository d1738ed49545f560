using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Pooling;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Harvest;

/// <summary>
/// Plants one unit on every point of its formation and keeps the units gliding onto their points;
/// one second after planting it hands the character its normal speed back and switches itself off.
/// </summary>
public sealed class ExampleArmy : Behaviour
{
    public const float DisableDelay = 1f;

    private FormationBase? _formation;
    public int _id;
    public BoxFormation? boxFormation;
    public Template _unitTemplate = null!;
    public float _unitSpeed = 2f;
    public Action? OnSpawnFinish;
    private readonly List<SceneObject> _spawnedUnits = new();
    private readonly List<Vector3> _points = new();
    private readonly List<Vector3> _newPoints = new();
    public Transform? _parent;
    public bool _once;
    public static bool s;
    public bool _isUsed;
    public int Count;

    private Action? _disable;

    public FormationBase Formation
    {
        get => _formation ??= GetComponent<FormationBase>()!;
        set => _formation = value;
    }

    public BoxFormation? BoxFormation => boxFormation;

    public List<SceneObject> SpawnedUnits => _spawnedUnits;

    protected override void Update() => SetFormation();

    private void SetFormation()
    {
        Formation.EvaluatePoints(_points);
        if (_spawnedUnits.Count < _points.Count)
        {
            _newPoints.Clear();
            for (int i = _spawnedUnits.Count; i < _points.Count; i++) _newPoints.Add(_points[i]);
            Spawn1(_newPoints);
        }

        var origin = Transform.Position;
        float step = _unitSpeed * Time.DeltaTime;
        // Units beyond the points (none while the formation stays put) are left where they are.
        int n = Math.Min(_spawnedUnits.Count, _points.Count);
        for (int i = 0; i < n; i++)
        {
            var unit = _spawnedUnits[i];
            if (!unit.IsAlive) continue;
            var t = unit.Transform;
            t.Position = MoveTowards(t.Position, origin + _points[i], step);
        }
    }

    private void Spawn1(List<Vector3> points)
    {
        var origin = Transform.Position;
        for (int i = 0; i < points.Count; i++)
            _spawnedUnits.Add(Pool.Spawn(_unitTemplate, origin + points[i], Quaternion.Identity, _parent));
        if (_points.Count < _spawnedUnits.Count) Kill(_spawnedUnits.Count - _points.Count);
        if (_spawnedUnits.Count >= Count)
        {
            Schedule(_disable ??= Disable, DisableDelay);
            OnSpawnFinish?.Invoke();
        }
    }

    public void Kill(int num)
    {
        for (int i = 0; i < num && _spawnedUnits.Count > 0; i++)
        {
            int last = _spawnedUnits.Count - 1;
            var unit = _spawnedUnits[last];
            _spawnedUnits.RemoveAt(last);
            Pool.Despawn(unit);
        }
    }

    public void Disable()
    {
        // The character walks slowly while a field is planted; planting done, it gets its pace back.
        if (GameFlowService.Exists && GameFlowService.Instance!.PlayerStateMachine is { } player)
            player.Speed = player.NormalSpeeed;
        Enabled = false;
    }

    public void despan() => Pool.DespawnAll();

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= maxStep || len < 1e-6f) return to;
        return from + d / len * maxStep;
    }
}
