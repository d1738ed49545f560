namespace Lanternfield.Engine.UI;

/// <summary>
/// Marks a UI rectangle as one block of the screen (a HUD chip, a banner, a bar, a panel's box): blocks
/// of overlay canvases must not overlap one another, what is drawn inside one stays within it, world
/// labels that yield to the overlay are hidden under it, and moving widgets keep clear of it.
/// </summary>
public sealed class ScreenElement : Behaviour
{
    /// <summary>Moving widgets steer around it.</summary>
    public bool KeepClear { get; set; } = true;

    protected internal override void Awake() => RectTransform.Of(SceneObject);

    protected internal override void OnEnable() => World.Current.Ui.AddElement(this);

    protected internal override void OnDisable() => World.Current.Ui.RemoveElement(this);

    internal override void OnDestroyedInternal() => World.Current.Ui.RemoveElement(this);

    /// <summary>Its bounds on screen; false when it is not shown or not under an overlay canvas.</summary>
    public bool TryGetOverlayRect(out UiRect rect)
    {
        rect = default;
        if (!IsActiveAndEnabled) return false;
        var rt = RectTransform.Of(SceneObject);
        if (rt.Canvas is not { RenderMode: RenderMode.Overlay, IsActiveAndEnabled: true }) return false;
        rect = rt.ScreenRect;
        return rect.Width > 0f && rect.Height > 0f;
    }
}

/// <summary>A rectangle of the screen drawn by other means than the UI model, which world labels yield to.</summary>
public interface IScreenReservation
{
    /// <summary>Its bounds in screen pixels (bottom-left origin); false while nothing is drawn there.</summary>
    bool TryGetScreenRect(out UiRect rect);
}
