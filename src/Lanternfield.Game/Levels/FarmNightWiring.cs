/*
 * Builds the day/night timer bar under the HUD object and, on a root object of its own, the
 * controller that is handed the bar, the sun light and two colour setters. The bar comes first
 * because the controller takes its fill, its icon and its root object as references. The
 * controller is then published on core.Flow and returned. Both objects leave here inactive, so
 * neither runs nor shows until other code activates it. The scene must already hold the object
 * named by FarmNames.Sun.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Night;
using Lanternfield.Game.Content;

namespace Lanternfield.Game.Levels;

/// <summary>The day/night cycle and its timer bar at the top of the HUD.</summary>
public static class FarmNightWiring
{
    public const float BarWidth = 240f;
    public const float IconSize = 70f;

    public static DayNightController Build(World world, FarmCore core, SceneObject hud)
    {
        // One block: the sun or moon on the left, the track right of it, centred between the top chips.
        var barObject = new SceneObject("DayNight Bar", hud.Transform);
        var barRect = RectTransform.Of(barObject);
        barRect.AnchorMin = barRect.AnchorMax = new Vector2(0.5f, 1f);
        barRect.Pivot = new Vector2(0.5f, 1f);
        barRect.AnchoredPosition = new Vector2(0, -30f);
        barRect.SizeDelta = new Vector2(BarWidth, IconSize);
        barObject.AddComponent<ScreenElement>();
        // Both neighbours are looked up by name among the HUD's children, so they must exist
        // before this call; a renamed or absent one leaves its side null instead of stopping the
        // build.
        barObject.AddComponent(new GapCentring
        {
            _left = hud.Transform.Find("Counters")?.SceneObject.GetComponent<RectTransform>(),
            _right = hud.Transform.Find("Backpack")?.SceneObject.GetComponent<RectTransform>(),
        });
        barObject.AddComponent<DockFlip>();

        var trackObject = new SceneObject("Track", barObject.Transform);
        var trackRect = RectTransform.Of(trackObject);
        trackRect.AnchorMin = new Vector2(0f, 0.5f);
        trackRect.AnchorMax = new Vector2(1f, 0.5f);
        trackRect.Pivot = new Vector2(1f, 0.5f);
        // The anchors span the whole bar, so this width is an inset: 240 - 52.5 leaves a track of
        // 187.5, held to the right edge by the pivot. The 70 wide icon therefore covers the
        // track's first 17.5 units.
        trackRect.SizeDelta = new Vector2(-(IconSize * 0.75f), 40f);
        var track = trackObject.AddComponent<UIImage>();
        track.Color = new Color(0f, 0f, 0f, 0.35f);
        track.CornerRadius = 20f;
        track.RaycastTarget = false;

        var fillObject = new SceneObject("Fill", trackObject.Transform);
        RectTransform.Of(fillObject).Stretch();
        var fill = fillObject.AddComponent<UIImage>();
        fill.FillMethod = FillMethod.Horizontal;
        fill.Color = new Color(1f, 0.85f, 0.35f, 0.9f);
        fill.CornerRadius = 20f;
        fill.RaycastTarget = false;
        var bar = fillObject.AddComponent(new BarController { _bar = fill });

        var iconObject = new SceneObject("Sun Moon", barObject.Transform);
        var iconRect = RectTransform.Of(iconObject);
        iconRect.AnchorMin = iconRect.AnchorMax = iconRect.Pivot = new Vector2(0f, 0.5f);
        iconRect.SizeDelta = new Vector2(IconSize, IconSize);
        var icon = iconObject.AddComponent<UIImage>();
        icon.Sprite = Icons.Sun;
        icon.RaycastTarget = false;

        var sun = world.Objects.FindByName(FarmNames.Sun)!.GetComponent<Light>();
        var cycleObject = new SceneObject("DayNight");
        // Two components of one type share this object, so the controller gets each by reference;
        // a lookup by type could not tell them apart.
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
        // The bar hangs under the HUD, not under the cycle object, so it needs switching off
        // separately.
        barObject.SetActive(false);
        return cycle;
    }
}
