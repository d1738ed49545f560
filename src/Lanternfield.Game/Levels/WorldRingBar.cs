/*
 * Builds a radial progress ring in world space and returns the BarController that drives it. The
 * canvas object is the parent, the ring image its stretched child, and the controller sits on the
 * canvas object.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Content;

namespace Lanternfield.Game.Levels;

/// <summary>A stand-still fill bar: a radial ring on a world-space canvas over its place.</summary>
public static class WorldRingBar
{
    /// <summary>Builds the ring under <paramref name="parent"/>, hidden until its first fill.</summary>
    public static BarController Build(Transform parent, string name, float height, float diameter, Color color)
    {
        var barObject = new SceneObject(name, parent);
        barObject.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var canvas = barObject.AddComponent(new Canvas { RenderMode = RenderMode.World, YieldToOverlay = true });
        // Converts a world diameter to canvas units, so the canvas must be added first. With a
        // WorldScale of 0.01, a diameter of 1.5 would give 150 units a side.
        RectTransform.Of(barObject).SizeDelta = new Vector2(diameter / canvas.WorldScale);
        var fill = new SceneObject("Fill", barObject.Transform);
        var image = fill.AddComponent(new UIImage
        {
            Sprite = Icons.Ring,
            FillMethod = FillMethod.Radial360,
            FillAmount = 0f,
            Color = color,
            RaycastTarget = false,
        });
        RectTransform.Of(fill).Stretch();
        var bar = barObject.AddComponent(new BarController { _bar = image, _maxHealth = 1f });
        // Hidden last, once every component is attached.
        barObject.SetActive(false);
        return bar;
    }
}
