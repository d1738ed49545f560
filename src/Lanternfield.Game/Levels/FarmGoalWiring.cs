using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Interface;

namespace Lanternfield.Game.Levels;

/// <summary>The level's delivery goal on the managers, and its label under the day/night bar, centred between the top chips.</summary>
public static class FarmGoalWiring
{
    public static readonly Vector2 LabelSize = new(270f, 56f);
    public const float LabelTop = 110f;
    public const float LabelFont = 42f;

    public static RoundGoal Build(FarmCore core, SceneObject hud, LevelData level)
    {
        var labelObject = new SceneObject(FarmInterfaceWiring.GoalLabelName, hud.Transform);
        var rect = RectTransform.Of(labelObject);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -LabelTop);
        rect.SizeDelta = LabelSize;
        var label = labelObject.AddComponent(new UIText { FontSize = LabelFont, Color = Color.White, RaycastTarget = false });
        labelObject.AddComponent<ScreenElement>();
        labelObject.AddComponent(new GapCentring
        {
            _left = hud.Transform.Find("Counters")?.SceneObject.GetComponent<RectTransform>(),
            _right = hud.Transform.Find("Backpack")?.SceneObject.GetComponent<RectTransform>(),
        });
        labelObject.AddComponent<DockFlip>();

        return core.Managers.AddComponent(new RoundGoal
        {
            _deliveriesNeeded = level.GoalDeliveries,
            _level = level.Number,
            _levelName = level.Name,
            gameEvents = core.Events,
            stackPlaces = core.Flow.StackPlaceController,
            _label = label,
        });
    }
}
