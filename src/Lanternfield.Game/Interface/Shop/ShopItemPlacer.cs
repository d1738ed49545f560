/*
 * Places each button a fixed distance to the right of the one before, working in screen pixels and
 * converting to the button's anchored position at the end. A call with a first position starts a
 * row there; later calls without one continue from _previousPose, so they must come in display
 * order.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.UI;

namespace Lanternfield.Game.Interface;

/// <summary>Lines shop buttons up from left to right, one call per button.</summary>
public sealed class ShopItemPlacer : Behaviour
{
    /// <summary>Screen point (pixels, bottom-left origin) of the last button placed.</summary>
    public Vector3 _previousPose;

    public void SetPosisiton(SceneObject g, float _distanceBetweenButtons, Canvas? canvas, Transform? _firstPos)
    {
        var rect = RectTransform.Of(g);
        Vector2 target;
        if (_firstPos is not null)
        {
            if (_firstPos.SceneObject.GetComponent<RectTransform>() is { } first && first.TryGetPivotScreenPoint(out var p)) target = p;
            else target = new Vector2(_firstPos.Position.X, _firstPos.Position.Y);
        }
        else
        {
            float scale = canvas is not null ? canvas.ScaleFactor : 1f;
            // The distance is in canvas units: 200 at a scale factor of 1.5 puts the button 300
            // pixels further right.
            target = new Vector2(_previousPose.X + scale * _distanceBetweenButtons, _previousPose.Y);
        }
        if (rect.TryScreenPointToAnchored(target, out var anchored)) rect.AnchoredPosition = anchored;
        var placed = rect.TryGetPivotScreenPoint(out var at) ? at : target;
        _previousPose = new Vector3(placed, 0f);
    }
}
