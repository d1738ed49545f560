using System.Numerics;

namespace Lanternfield.Engine.UI;

/// <summary>An axis-aligned rectangle in screen pixels, origin at the bottom left.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X <= X + Width && p.Y <= Y + Height;

    /// <summary>The two share more than <paramref name="slack"/> pixels in both directions.</summary>
    public bool Overlaps(UiRect o, float slack = 0.5f) =>
        MathF.Min(X + Width, o.X + o.Width) - MathF.Max(X, o.X) > slack
        && MathF.Min(Y + Height, o.Y + o.Height) - MathF.Max(Y, o.Y) > slack;

    /// <summary><paramref name="inner"/> lies within this rectangle, give or take <paramref name="slack"/> pixels.</summary>
    public bool Encloses(UiRect inner, float slack = 0.5f) =>
        inner.X >= X - slack && inner.Y >= Y - slack
        && inner.X + inner.Width <= X + Width + slack && inner.Y + inner.Height <= Y + Height + slack;

    public UiRect Inflated(float by) => new(X - by, Y - by, Width + 2f * by, Height + 2f * by);

    public UiRect Offset(Vector2 by) => new(X + by.X, Y + by.Y, Width, Height);
}
