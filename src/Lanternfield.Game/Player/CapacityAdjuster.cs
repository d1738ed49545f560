/*
 * Counts the free places in the hand down and up by one, and separately relays two callbacks;
 * changing the count raises no callback and raising a callback leaves the count alone, so a caller
 * that needs both must do both.
 */
using Lanternfield.Engine;

namespace Lanternfield.Game.Player;

/// <summary>Free places for wood in the character's hand.</summary>
public sealed class CapacityAdjuster : Behaviour
{
    private Action? _onAddtoHand;
    private float _capacity;
    private Action? _onEmptyHand;
    public float _maxCapacity = 1f;

    public Action? OnAddWoodToHand { get => _onAddtoHand; set => _onAddtoHand = value; }
    public float Capacity { get => _capacity; set => _capacity = value; }
    public Action? OnGetTorch { get => _onEmptyHand; set => _onEmptyHand = value; }
    public float MaxCapacity { get => _maxCapacity; set => _maxCapacity = value; }

    protected override void Start() => _capacity = _maxCapacity;

    /// <summary>
    /// Nothing clamps the count: from a maximum of 1, one add leaves 0 and a second leaves -1.
    /// </summary>
    public void AddToHand() => _capacity--;

    public void ExitFromHand() => _capacity++;

    internal void RaiseWoodAdded() => _onAddtoHand?.Invoke();

    internal void RaiseHandEmpty() => _onEmptyHand?.Invoke();
}

/// <summary>Shows or hides a hand tool; kept for scene bindings.</summary>
public sealed class HandToolActivator : Behaviour
{
    public void ActivateToolInHand(SceneObject obj, bool x) => obj.SetActive(x);
}
