using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Selling;

/// <summary>
/// Chooses the stack place for each pack by a rotating priority, so consecutive packs go to different
/// places; reports once when every place is full and empties them when the truck reaches the delivery point.
/// </summary>
public sealed class StackPlaceController : Behaviour
{
    // The crates a farm stands on its places at once, and a few more; made with the places, not at the
    // first crate.
    private const int CrateRoom = 32;
    private List<SceneObject> _colectibles = new(CrateRoom);

    /// <summary>Set by a successful search; the seller clears it after every pack.</summary>
    public bool APlaceIsFound;

    private float _offset;

    /// <summary>Where the pack of the last successful search goes.</summary>
    public Vector3 SelectedPosition;

    private int _numOfPlaces;

    private List<StackPlaceProperties> _places = new();

    /// <summary>The place chosen by the last successful search.</summary>
    public StackPlaceProperties? StackPlaceProperties;

    public Action? OnResetePlaces;

    /// <summary>List index of the chosen place.</summary>
    public int UsedPlace;

    private readonly List<int> _listPriority = new();

    public int biggestPriorityIndex;

    /// <summary>Raised once when every place is full, until the next reset.</summary>
    protected override void Awake() => Transform.ReserveChildren(CrateRoom);

    public Action? OnFulledAllPlaces;

    public bool IsCalledOnce;

    /// <summary>The crates standing on the places; the seller appends every new crate.</summary>
    public List<SceneObject> CollectiblesList
    {
        get => _colectibles;
        set => _colectibles = value ?? new List<SceneObject>();
    }

    /// <summary>Height of one row.</summary>
    public float Offset
    {
        get => _offset;
        internal set => _offset = value;
    }

    /// <summary>How far a used place's priority drops: the number of places.</summary>
    internal int NumOfPlaces
    {
        get => _numOfPlaces;
        set => _numOfPlaces = value;
    }

    /// <summary>The places; replaced by a sorted copy at every search, so its order changes.</summary>
    public List<StackPlaceProperties> Places
    {
        get => _places;
        internal set => _places = value ?? new List<StackPlaceProperties>();
    }

    /// <summary>The priorities snapshot taken by <see cref="AddToistForTestingBiggestPriority"/>.</summary>
    public IReadOnlyList<int> ListPriority => _listPriority;

    public void StartGame()
    {
        if (!GameFlowService.Exists || GameFlowService.Instance!.TruckController is null)
        {
            Log.Error("StackPlaceController: no truck in the registry; the places will never be emptied");
            return;
        }
        GameFlowService.Instance.TruckController.OnTruckReachedOutSide += ResetPlaces;
    }

    /// <summary>Searches a place for one pack of <paramref name="wichCollectible"/>.</summary>
    public void GetUsablePlace(int wichCollectible)
    {
        GetHighestPriority();
        AddOthersPriority();
        for (int i = biggestPriorityIndex; i >= 0; i--)
        {
            var place = _places[i];
            if ((uint)wichCollectible >= (uint)place.IsUsable.Length || !place.IsUsable[wichCollectible]) continue;
            APlaceIsFound = true;
            if (place.NumOfCollectedInLastRow == 0) place.NumOfStacks++;
            DecreasePriorityOfUsedPos(i);
            UsedPlace = i;
            SelectedPosition = GetBiggestPriorityPos(i);
            StackPlaceProperties = place;
            return;
        }
    }

    /// <summary>Sorts the places by priority, ascending; equal priorities keep their previous order.</summary>
    public void GetHighestPriority()
    {
        // Insertion sort in place: stable, and the list is tiny; a sale no longer copies it.
        var sorted = _places;
        for (int i = 1; i < sorted.Count; i++)
        {
            var item = sorted[i];
            int j = i - 1;
            while (j >= 0 && sorted[j].Priority > item.Priority)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = item;
        }
        biggestPriorityIndex = _places.Count - 1;
    }

    public void AddOthersPriority()
    {
        for (int i = 0; i < _places.Count; i++) _places[i].Priority++;
    }

    public void DecreasePriorityOfUsedPos(int i) => _places[i].Priority -= _numOfPlaces;

    /// <summary>The top of place <paramref name="biggestUsable"/>'s column: the first row sits one row height up.</summary>
    public Vector3 GetBiggestPriorityPos(int biggestUsable)
    {
        var place = _places[biggestUsable];
        SelectedPosition = place.Transform.Position + new Vector3(0, _offset * place.NumOfStacks, 0);
        return SelectedPosition;
    }

    /// <summary>Starts a new row on place <paramref name="i"/> if none is open.</summary>
    public void CheckNumOfStack(int i)
    {
        if (_places[i].NumOfCollectedInLastRow == 0) _places[i].NumOfStacks++;
    }

    /// <summary>Raises <see cref="OnFulledAllPlaces"/> once when the four places in list order have no room.</summary>
    public void CheckAllPlaceAvailibility()
    {
        bool anyFree = false;
        for (int i = 0; i < _places.Count && i <= 3; i++)
        {
            bool free = _places[i].IsThereFreePlace();
            if (i == 3 && !free && !anyFree && !IsCalledOnce)
            {
                IsCalledOnce = true;
                OnFulledAllPlaces?.Invoke();
            }
            if (free) anyFree = true;
        }
    }

    /// <summary>Empties every place and returns the crates to their pool.</summary>
    public void ResetPlaces()
    {
        IsCalledOnce = false;
        OnResetePlaces?.Invoke();
        for (int i = 0; i < _places.Count; i++)
        {
            var place = _places[i];
            place.NumOfCollectedInLastRow = 0;
            place.NumOfStacks = 0;
            place.SetAllUsability(true);
            place.Priority = 4 - i;
        }
        for (int i = 0; i < _colectibles.Count; i++) Engine.Pooling.Pool.Despawn(_colectibles[i]);
        _colectibles.Clear();
    }

    public void AddToistForTestingBiggestPriority()
    {
        _listPriority.Clear();
        for (int i = 0; i < _places.Count; i++) _listPriority.Add(_places[i].Priority);
    }
}
