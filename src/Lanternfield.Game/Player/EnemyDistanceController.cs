using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Player;

/// <summary>Targets in reach, in order of arrival, from the reach volume's relay.</summary>
public sealed class EnemyDistanceController : Behaviour
{
    public TriggerCrasher? _triggerCrasher;
    private bool _areTheyClose;
    public Collider? _collider;
    // Room for the pieces in reach at once, so a crowded swing grows nothing mid-game.
    private List<SceneObject> _enemies = new(EnemyRoom);
    private const int EnemyRoom = 64;
    private int _count;

    public bool AreTheyClose => _areTheyClose;
    public Collider? Collider => _collider;
    public IReadOnlyList<SceneObject> Enemies => _enemies;
    public int Count => _count;

    protected override void Start()
    {
        if (_triggerCrasher is not null)
        {
            _triggerCrasher.OnEnterCollider += Addenemy;
            _triggerCrasher.OnExitCollider += SubtractEnemy;
        }
        _enemies = new List<SceneObject>(EnemyRoom);
    }

    protected override void Update()
    {
        // A target felled or pooled away raises no exit; drop it so the character stops swinging at nothing.
        bool changed = false;
        for (int i = _enemies.Count - 1; i >= 0; i--)
        {
            var e = _enemies[i];
            if (e.IsAlive && e.ActiveInHierarchy) continue;
            _enemies.RemoveAt(i);
            changed = true;
        }
        if (changed) Recount();
    }

    public void Addenemy(Collider c)
    {
        if (!_enemies.Contains(c.SceneObject)) _enemies.Add(c.SceneObject);
        Recount();
    }

    public void SubtractEnemy(Collider c)
    {
        _enemies.Remove(c.SceneObject);
        Recount();
    }

    public void ResetAllEnemies()
    {
        _enemies.Clear();
        _count = 0;
        _areTheyClose = false;
    }

    public void CheckCount() => _areTheyClose = _count > 0;

    private void Recount()
    {
        _count = _enemies.Count;
        _areTheyClose = _count > 0;
    }
}
