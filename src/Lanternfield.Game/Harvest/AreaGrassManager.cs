using Lanternfield.Engine;

namespace Lanternfield.Game.Harvest;

/// <summary>A crop field: its children are rows; it starts their planting and regrows them one after another.</summary>
public sealed class AreaGrassManager : Behaviour
{
    public float _duration = 0.6f;
    private GrassRowManager[] _grassRowManager = [];

    private IWait? _rowWait;
    private float _rowWaitSeconds;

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
    }

    /// <summary>The regrowth routine: one row, then <c>_duration</c> seconds, then the next. The argument is not used.</summary>
    public IEnumerator<IWait?> GenerateSequential(float duration)
    {
        var wait = RowWait();
        for (int i = 0; i < _grassRowManager.Length; i++)
        {
            _grassRowManager[i].LiveGrass();
            yield return wait;
        }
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
}
