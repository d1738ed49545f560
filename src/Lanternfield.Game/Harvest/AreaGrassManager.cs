using Lanternfield.Engine;

namespace Lanternfield.Game.Harvest;

/// <summary>A crop field: its children are rows; it starts their planting and regrows them one after another.</summary>
public sealed class AreaGrassManager : Behaviour
{
    public float _duration = 0.6f;
    private GrassRowManager[] _grassRowManager = [];

    private IWait? _rowWait;
    private float _rowWaitSeconds;
    private Regrowth? _regrowth;

    public GrassRowManager[] GrassRowManager => _grassRowManager;

    /// <summary>Collects the rows among the children (other children are left out) and starts their planting.</summary>
    public void StartGame()
    {
        var rows = new List<GrassRowManager>(Transform.ChildCount);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var row = Transform.GetChild(i).SceneObject.GetComponent<GrassRowManager>();
            if (row is not null) rows.Add(row);
        }
        _grassRowManager = rows.ToArray();
        for (int i = 0; i < _grassRowManager.Length; i++)
            _grassRowManager[i].ExampleArmy.Enabled = true;
        // The first night's end then finds its routine and wait made, as every later one does.
        _regrowth ??= new Regrowth(this);
        RowWait();
    }

    /// <summary>The regrowth routine: one row, then <c>_duration</c> seconds, then the next. The argument is not used.</summary>
    public IEnumerator<IWait?> GenerateSequential(float duration)
    {
        // Each night's end asks for one; a finished one is handed out again rather than built anew.
        if (_regrowth is { Finished: true })
        {
            _regrowth.Restart();
            return _regrowth;
        }
        if (_regrowth is { Started: false }) return _regrowth;
        return _regrowth = new Regrowth(this);
    }

    private IWait RowWait()
    {
        if (_rowWait is null || _rowWaitSeconds != _duration)
        {
            _rowWaitSeconds = _duration;
            _rowWait = Wait.Seconds(_duration);
        }
        return _rowWait;
    }

    /// <summary>The regrowth routine by hand, so that it can run again: row, wait, next row.</summary>
    private sealed class Regrowth(AreaGrassManager area) : IEnumerator<IWait?>
    {
        private const int NotStarted = 0, Running = 1, Done = 2;
        private int _state;
        private int _row;
        private IWait? _wait;

        public IWait? Current { get; private set; }

        object? System.Collections.IEnumerator.Current => Current;

        public bool Finished => _state == Done;

        public bool Started => _state != NotStarted;

        public void Restart()
        {
            _state = NotStarted;
            _wait = null;
            Current = null;
        }

        public bool MoveNext()
        {
            if (_state == Done) return false;
            if (_state == NotStarted)
            {
                // Read when the routine first runs, as the wait's length may change until then.
                _wait = area.RowWait();
                _row = 0;
                _state = Running;
            }
            else _row++;
            var rows = area._grassRowManager;
            if (_row < rows.Length)
            {
                rows[_row].LiveGrass();
                Current = _wait;
                return true;
            }
            _state = Done;
            Current = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() => _state = Done;
    }
}
