using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Levels;

/// <summary>The level's delivery goal on the managers, and its label under the HUD's top-left counters.</summary>
public static class FarmGoalWiring
{
    public static RoundGoal Build(FarmCore core, SceneObject hud, LevelData level)
    {
        var labelObject = new SceneObject("Goal Text", hud.Transform);
        var rect = RectTransform.Of(labelObject);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(40f, -390f);
        rect.SizeDelta = new Vector2(520f, 80f);
        var label = labelObject.AddComponent(new UIText
        {
            Text = RoundGoal.LabelPrefix + "0/" + level.GoalDeliveries,
            FontSize = 56f,
            Color = Color.White,
            Align = TextAlign.Left,
        });

        var goal = core.Managers.AddComponent(new RoundGoal
        {
            _deliveriesNeeded = level.GoalDeliveries,
            _level = level.Number,
            _levelName = level.Name,
            gameEvents = core.Events,
            stackPlaces = core.Flow.StackPlaceController,
            _label = label,
        });
        return goal;
    }
}
