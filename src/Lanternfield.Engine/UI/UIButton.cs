namespace Lanternfield.Engine.UI;

/// <summary>Raises <see cref="OnClick"/> when a press and release both land on it. Needs a graphic on its object or a child to be hit.</summary>
public sealed class UIButton : Behaviour, IPointerClickHandler
{
    private readonly List<Action> _listeners = new(2);

    public bool Interactable { get; set; } = true;

    /// <summary>Raised on each click, after the listeners added with <see cref="AddListener"/>.</summary>
    public event Action? OnClick;

    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>Removes the last equal listener.</summary>
    public void RemoveListener(Action listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Clicks from code, as a tap would.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        int n = _listeners.Count;
        // Listeners added during the click wait for the next one.
        for (int i = 0; i < n && i < _listeners.Count; i++) _listeners[i]();
        OnClick?.Invoke();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData e) => Click();
}
