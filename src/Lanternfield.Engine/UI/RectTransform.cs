using System.Numerics;

namespace Lanternfield.Engine.UI;

/// <summary>
/// Layout of a UI element inside its parent's rectangle. Anchors are fractions of the parent;
/// <see cref="AnchoredPosition"/> (pivot relative to the anchors) and <see cref="SizeDelta"/> (size beyond
/// the anchor span) are canvas units, which the canvas scale factor turns into pixels. The object's
/// local scale and z rotation apply about the pivot.
/// </summary>
public sealed class RectTransform : Component, Tweening.IAnchoredTarget
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The element's bounds in screen pixels (bottom-left origin); empty when it is under no canvas.</summary>
    public UiRect ScreenRect => TryGetFrame(SceneObject, out var f) ? f.Bounds : default;

    /// <summary>The canvas at the root of this element's hierarchy, if any.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    public bool ContainsScreenPoint(Vector2 screen) => TryGetFrame(SceneObject, out var f) && f.Contains(screen);

    /// <summary>Where the element's pivot lies on screen (pixels, bottom-left origin); false when no canvas holds it.</summary>
    public bool TryGetPivotScreenPoint(out Vector2 screen)
    {
        screen = default;
        if (!TryGetFrame(SceneObject, out var f)) return false;
        screen = Vector2.Transform(Pivot * f.Size, f.ToScreen);
        return true;
    }

    /// <summary>
    /// The anchored position that puts the pivot on <paramref name="screen"/> under the current parent and
    /// anchors; false when the parent is under no canvas or is collapsed.
    /// </summary>
    public bool TryScreenPointToAnchored(Vector2 screen, out Vector2 anchored)
    {
        anchored = AnchoredPosition;
        var parent = Transform.Parent;
        if (parent is null || !TryGetFrame(parent.SceneObject, out var pf)) return false;
        if (!(pf.PixelScale > 0f) || !Matrix3x2.Invert(pf.ToScreen, out var inv)) return false;
        var local = Vector2.Transform(screen, inv);
        var aMin = pf.Size * AnchorMin;
        var aMax = pf.Size * AnchorMax;
        anchored = (local - aMin - (aMax - aMin) * Pivot) / pf.PixelScale;
        return true;
    }

    /// <summary>Fills the parent: anchors at the corners, no offsets.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>Sets anchors and pivot to one point of the parent, e.g. (0.5, 0) for bottom centre.</summary>
    public void AnchorAt(Vector2 point)
    {
        AnchorMin = point;
        AnchorMax = point;
        Pivot = point;
    }

    /// <summary>The object's <see cref="RectTransform"/>, added when missing.</summary>
    public static RectTransform Of(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    /// <summary>Lays out <paramref name="obj"/> from its root canvas down; false when no canvas holds it or it is culled.</summary>
    internal static bool TryGetFrame(SceneObject obj, out UiFrame frame)
    {
        var parent = obj.Transform.Parent;
        if (parent is not null && TryGetFrame(parent.SceneObject, out var pf))
        {
            var rt = obj.GetComponent<RectTransform>();
            frame = rt is null ? pf : pf.Child(rt);
            return true;
        }
        if (obj.GetComponent<Canvas>() is { } canvas) return canvas.TryGetRootFrame(out frame);
        frame = default;
        return false;
    }
}
