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
    public static readonly Vector2 LabelSize = new(250f, 60f);
    public const float LabelTop = 110f;
    public const float LabelFont = 42f;

    public const string NextPrefix = "Next: ";

    /// <summary>The level the win panel's button opens after <paramref name="level"/>: the next file, the first after the last.</summary>
    public static LevelData NextAfter(LevelData level) => LevelCatalog.All[level.Number % LevelCatalog.Count];

    public static RoundGoal Build(FarmCore core, SceneObject hud, LevelData level, SceneObject? winPanel = null)
    {
        if (winPanel is not null)
        {
            var next = new SceneObject("Next Level", winPanel.Transform);
            var nextRect = RectTransform.Of(next);
            nextRect.AnchorAt(new Vector2(0.5f, 0.27f));
            nextRect.SizeDelta = new Vector2(900f, 90f);
            next.AddComponent(new UIText { Text = NextPrefix + NextAfter(level).Name, FontSize = 56f, Color = Color.White, RaycastTarget = false });
        }

        var labelObject = new SceneObject(FarmInterfaceWiring.GoalLabelName, hud.Transform);
        var rect = RectTransform.Of(labelObject);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -LabelTop);
        rect.SizeDelta = LabelSize;
        // On a chip like its neighbours: bare white text over the farm was lost on flowers, wheat and the workbench.
        var chip = labelObject.AddComponent<UIImage>();
        chip.Color = FarmInterfaceWiring.ChipColor;
        chip.CornerRadius = LabelSize.Y * 0.5f;
        chip.RaycastTarget = false;
        var textObject = new SceneObject("Text", labelObject.Transform);
        RectTransform.Of(textObject).Stretch();
        var label = textObject.AddComponent(new UIText { FontSize = LabelFont, Color = Color.White, RaycastTarget = false });
        labelObject.AddComponent(new ChipFit { _text = label });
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
            _keyPrefix = level.KeyPrefix,
            gameEvents = core.Events,
            stackPlaces = core.Flow.StackPlaceController,
            _label = label,
        });
    }
}
