using Lanternfield.Engine;

namespace Lanternfield.Game.Selling;

/// <summary>Shows or hides the label over a stack place and fills it in.</summary>
public sealed class WorldTextController : Behaviour
{
    // Kept for the scene; the labels are reached through the places.
    public SceneObject[] _canvas = [];

    public StackPlaceProperties[] _place = [];

    private StackPlaceProperties? _currentPlace;

    /// <summary>The place whose label was handled last.</summary>
    public StackPlaceProperties? CurrentPlace => _currentPlace;

    public void ActivateCanvas(StackPlaceProperties whichPlace, int whichColectible, bool x, int _maxCapacity, float LastRowCollectibleNum, int _countOfCollectible)
    {
        int i = Array.IndexOf(_place, whichPlace);
        if (i < 0)
        {
            Log.Error("WorldTextController: " + whichPlace.Name + " is not one of the labelled places");
            return;
        }
        _currentPlace = _place[i];
        var label = _currentPlace.CanvasWorld;
        if (label is null) return;
        label.SetActive(x);
        if (!x) return;
        var ui = label.GetComponent<NeededItemsUi>();
        if (ui is null) return;
        ui.SetUi(_maxCapacity, LastRowCollectibleNum, _countOfCollectible, whichColectible);
        ui.SetSprite();
    }
}
