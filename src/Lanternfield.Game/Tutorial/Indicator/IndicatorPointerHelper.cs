using System.Numerics;
using Lanternfield.Engine.Cameras;

namespace Lanternfield.Game.Tutorial;

/// <summary>Screen geometry of the off-screen pointer. Screen points are pixels from the bottom left; z is the depth.</summary>
public static class IndicatorPointerHelper
{
    public static Vector3 GetScreenPosition(Camera mainCamera, Vector3 targetPosition) =>
        mainCamera.WorldToScreenPoint(targetPosition);

    /// <summary>In front of the camera and strictly inside the screen; the border line counts as off screen.</summary>
    public static bool IsTargetVisible(Vector3 screenPosition) =>
        screenPosition.Z > 0 && screenPosition.X > 0 && screenPosition.Y > 0
        && screenPosition.X < Screen.Width && screenPosition.Y < Screen.Height;

    /// <summary>
    /// Moves <paramref name="screenPosition"/> to where the direction from the centre meets the bounds
    /// rectangle (half-sizes <paramref name="screenBounds"/>), and gives that direction in radians.
    /// </summary>
    public static void GetArrowIndicatorPositionAndAngle(ref Vector3 screenPosition, ref float angle, Vector3 screenCentre, Vector3 screenBounds)
    {
        float dx = screenPosition.X - screenCentre.X;
        float dy = screenPosition.Y - screenCentre.Y;
        // Behind the camera the projection comes out mirrored through the centre.
        if (screenPosition.Z - screenCentre.Z < 0)
        {
            dx = -dx;
            dy = -dy;
        }
        angle = MathF.Atan2(dy, dx);
        float m = MathF.Tan(angle);
        float x = dx > 0 ? screenBounds.X : -screenBounds.X;
        float y = m * x;
        if (y > screenBounds.Y)
        {
            x = screenBounds.Y / m;
            y = screenBounds.Y;
        }
        else if (y < -screenBounds.Y)
        {
            x = -screenBounds.Y / m;
            y = -screenBounds.Y;
        }
        screenPosition = new Vector3(screenCentre.X + x, screenCentre.Y + y, screenCentre.Z);
    }
}
