using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Night;
using Lanternfield.Game.Content;

namespace Lanternfield.Game.Levels;

/// <summary>The day/night cycle and its timer bar at the top of the HUD.</summary>
public static class FarmNightWiring
{
    public static DayNightController Build(World world, FarmCore core, SceneObject hud)
    {
        var barObject = new SceneObject("DayNight Bar", hud.Transform);
        var barRect = RectTransform.Of(barObject);
        barRect.AnchorMin = barRect.AnchorMax = new Vector2(0.5f, 1f);
        barRect.Pivot = new Vector2(0.5f, 1f);
        barRect.AnchoredPosition = new Vector2(0, -40f);
        barRect.SizeDelta = new Vector2(200f, 40f);   // narrow enough to sit between the top chips on a portrait screen
        var track = barObject.AddComponent<UIImage>();
        track.Color = new Color(0f, 0f, 0f, 0.35f);
        track.CornerRadius = 20f;
        track.RaycastTarget = false;

        var fillObject = new SceneObject("Fill", barObject.Transform);
        RectTransform.Of(fillObject).Stretch();
        var fill = fillObject.AddComponent<UIImage>();
        fill.FillMethod = FillMethod.Horizontal;
        fill.Color = new Color(1f, 0.85f, 0.35f, 0.9f);
        fill.CornerRadius = 20f;
        fill.RaycastTarget = false;
        var bar = fillObject.AddComponent(new BarController { _bar = fill });

        var iconObject = new SceneObject("Sun Moon", barObject.Transform);
        var iconRect = RectTransform.Of(iconObject);
        iconRect.AnchorMin = iconRect.AnchorMax = new Vector2(0f, 0.5f);
        iconRect.SizeDelta = new Vector2(70f, 70f);
        iconRect.AnchoredPosition = new Vector2(-10f, 0);
        var icon = iconObject.AddComponent<UIImage>();
        icon.Sprite = Icons.Sun;
        icon.RaycastTarget = false;

        var sun = world.Objects.FindByName(FarmNames.Sun)!.GetComponent<Light>();
        var cycleObject = new SceneObject("DayNight");
        var ambient = cycleObject.AddComponent<ColorSetter>();
        var light = cycleObject.AddComponent<ColorSetter>();
        var cycle = cycleObject.AddComponent(new DayNightController
        {
            _colorSetter = ambient,
            _colorSetterLight = light,
            _directinoalLight = sun,
            _bgImage = icon,
            barController = bar,
            _barObject = barObject,
        });
        core.Flow.DayNightController = cycle;

        // No night during the tutorial: its end wakes the cycle, which then shows its bar.
        cycleObject.SetActive(false);
        barObject.SetActive(false);
        return cycle;
    }
}
