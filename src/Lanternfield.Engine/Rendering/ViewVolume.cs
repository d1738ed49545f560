using System.Numerics;

namespace Lanternfield.Engine.Rendering;

/// <summary>
/// What a symmetric perspective camera sees, in game space: which bounding spheres lie inside it and how
/// many pixels a sphere's radius spans on screen.
/// </summary>
public readonly struct ViewVolume
{
    private readonly Vector3 _eye, _forward, _right, _up;
    private readonly float _near, _far;
    // Side planes: inside when dot(q, side) <= 0 for a point q relative to the eye.
    private readonly Vector3 _left, _rightSide, _top, _bottom;
    private readonly float _pixelsPerUnitAtOne;

    public ViewVolume(Vector3 eye, Vector3 forward, Vector3 up, float verticalFovDegrees, float aspect, float near, float far, int screenHeight)
    {
        _eye = eye;
        _forward = Vector3.Normalize(forward);
        _right = Vector3.Normalize(Vector3.Cross(up, _forward));
        _up = Vector3.Cross(_forward, _right);
        _near = near;
        _far = far;
        float halfV = verticalFovDegrees * MathF.PI / 360f;
        float halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
        _rightSide = _right * MathF.Cos(halfH) - _forward * MathF.Sin(halfH);
        _left = -_right * MathF.Cos(halfH) - _forward * MathF.Sin(halfH);
        _top = _up * MathF.Cos(halfV) - _forward * MathF.Sin(halfV);
        _bottom = -_up * MathF.Cos(halfV) - _forward * MathF.Sin(halfV);
        _pixelsPerUnitAtOne = screenHeight * 0.5f / MathF.Tan(halfV);
    }

    /// <summary>False only when the whole sphere is outside.</summary>
    public bool Intersects(Vector3 centre, float radius)
    {
        var q = centre - _eye;
        float depth = Vector3.Dot(q, _forward);
        if (depth < _near - radius || depth > _far + radius) return false;
        return Vector3.Dot(q, _rightSide) <= radius && Vector3.Dot(q, _left) <= radius
            && Vector3.Dot(q, _top) <= radius && Vector3.Dot(q, _bottom) <= radius;
    }

    /// <summary>Pixels that a length of <paramref name="radius"/> at <paramref name="centre"/> spans on screen.</summary>
    public float PixelsAcross(Vector3 centre, float radius)
    {
        float depth = MathF.Max(Vector3.Dot(centre - _eye, _forward), _near);
        return radius * _pixelsPerUnitAtOne / depth;
    }
}
