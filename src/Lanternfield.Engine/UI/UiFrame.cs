using System.Numerics;
using Lanternfield.Engine.Rendering;

namespace Lanternfield.Engine.UI;

/// <summary>
/// Where one UI element lies on screen: a map from the element's own rectangle (pixels, origin at its
/// bottom-left corner) to screen pixels, plus the accumulated scale and rotation for drawing.
/// </summary>
internal struct UiFrame
{
    public Matrix3x2 ToScreen;
    public Vector2 Size;
    public Vector2 Scale;
    public float Rotation;
    /// <summary>Screen pixels per canvas unit (reference pixel) of the element's canvas.</summary>
    public float PixelScale;

    public static UiFrame FullScreen(float width, float height, float pixelScale) => new()
    {
        ToScreen = Matrix3x2.Identity,
        Size = new Vector2(width, height),
        Scale = Vector2.One,
        PixelScale = pixelScale,
    };

    /// <summary>The frame of <paramref name="rt"/> laid out inside this frame.</summary>
    public readonly UiFrame Child(RectTransform rt)
    {
        var aMin = Size * rt.AnchorMin;
        var aMax = Size * rt.AnchorMax;
        var size = Vector2.Max(Vector2.Zero, aMax - aMin + rt.SizeDelta * PixelScale);
        var pivotPos = aMin + (aMax - aMin) * rt.Pivot + rt.AnchoredPosition * PixelScale;
        return Place(rt, size, pivotPos, this);
    }

    /// <summary>A rectangle of <paramref name="size"/> whose pivot sits at <paramref name="pivotPos"/> of <paramref name="parent"/>.</summary>
    public static UiFrame Place(RectTransform rt, Vector2 size, Vector2 pivotPos, in UiFrame parent, bool rotate = true)
    {
        var t = rt.Transform;
        var s = t.LocalScale;
        float rot = rotate ? t.LocalEulerAngles.Z : 0f;
        if (rot > 180f) rot -= 360f;
        var m = Matrix3x2.CreateTranslation(-rt.Pivot * size)
            * Matrix3x2.CreateScale(s.X, s.Y)
            * Matrix3x2.CreateRotation(rot * MathUtil.Deg2Rad)
            * Matrix3x2.CreateTranslation(pivotPos)
            * parent.ToScreen;
        return new UiFrame
        {
            ToScreen = m,
            Size = size,
            Scale = parent.Scale * new Vector2(s.X, s.Y),
            Rotation = parent.Rotation + rot,
            PixelScale = parent.PixelScale,
        };
    }

    public readonly bool Contains(Vector2 screen)
    {
        if (!Matrix3x2.Invert(ToScreen, out var inv)) return false;
        var p = Vector2.Transform(screen, inv);
        return p.X >= 0 && p.Y >= 0 && p.X <= Size.X && p.Y <= Size.Y;
    }

    /// <summary>The axis-aligned bounds of the element on screen.</summary>
    public readonly UiRect Bounds
    {
        get
        {
            var a = Vector2.Transform(Vector2.Zero, ToScreen);
            var b = Vector2.Transform(new Vector2(Size.X, 0), ToScreen);
            var c = Vector2.Transform(Size, ToScreen);
            var d = Vector2.Transform(new Vector2(0, Size.Y), ToScreen);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    public readonly Vector2 Center => Vector2.Transform(Size * 0.5f, ToScreen);

    /// <summary>A command covering the element, unrotated size about its centre plus the rotation.</summary>
    public readonly UiDrawCommand Command(UiDrawKind kind, Color color)
    {
        var drawn = Size * Vector2.Abs(Scale);
        return new UiDrawCommand
        {
            Kind = kind,
            Position = Center - drawn * 0.5f,
            Size = drawn,
            Color = color.Clamped(),
            Rotation = Rotation,
            Fill = 1f,
        };
    }
}
