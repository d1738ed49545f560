using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Pooling;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Tutorial;
using Lanternfield.Game.Content;

namespace Lanternfield.Game.Levels;

/// <summary>The farm's tree keeper and its off-screen pointer, for the level and the tutorial to use.</summary>
public sealed class FarmTrees
{
    public required TreeController Controller { get; init; }
    public required IndicatorController Indicator { get; init; }
    public required IndicatorPointer Pointer { get; init; }

    /// <summary>Where the tutorial plants its tree (a marker; no tree stands there until the tutorial adds one).</summary>
    public required SceneObject TutorialTreePlace { get; init; }
}

/// <summary>
/// Puts the tree keeper on the managers with the forest's candidate places, and the off-screen pointer
/// on the HUD. No tree is pre-placed: every tree comes from the keeper, restored or grown at night.
/// </summary>
public static class FarmTreeWiring
{
    public const float PointerSize = 100f;   // inside the 5% edge margin at every window size
    public static readonly Color ArrowColor = new(1f, 0.85f, 0.25f, 0.95f);

    public static FarmTrees Build(World world, FarmCore core, Template tree, SceneObject hud)
    {
        var places = world.Objects.FindByName(FarmNames.TreePlaces)!.Transform;
        var candidates = new List<SceneObject?>();
        SceneObject? tutorial = null;
        for (int i = 0; i < places.ChildCount; i++)
        {
            var child = places.GetChild(i).SceneObject;
            if (child.Name == FarmNames.TreeTutorial) tutorial = child;
            else candidates.Add(child);
        }

        var controller = core.Managers.AddComponent(new TreeController
        {
            _activeTreeInScene = 0,
            _objectToGenerate = tree,
            _allPlaces = candidates.ToArray(),
            _keyPrefix = LevelCatalog.Current.KeyPrefix,
        });
        core.Flow.treeController = controller;

        var pointer = BuildPointer(hud);
        var indicator = core.Managers.AddComponent(new IndicatorController
        {
            IndicatorPointer = pointer,
            Indicator = pointer.SceneObject,
        });
        core.Flow.IndicatorController = indicator;

        return new FarmTrees
        {
            Controller = controller,
            Indicator = indicator,
            Pointer = pointer,
            TutorialTreePlace = tutorial ?? throw new InvalidOperationException("The farm has no tutorial tree place."),
        };
    }

    /// <summary>The pointer under <paramref name="parent"/>, off until something gives it a target.</summary>
    public static IndicatorPointer BuildPointer(SceneObject parent)
    {
        var pointerObject = new SceneObject("IndicatorPointer", parent.Transform);
        RectTransform.Of(pointerObject).SizeDelta = new Vector2(PointerSize, PointerSize);
        var arrowObject = new SceneObject("Arrow", pointerObject.Transform);
        var arrowRect = RectTransform.Of(arrowObject);
        arrowRect.Stretch();
        var arrow = arrowObject.AddComponent<UIImage>();
        arrow.Sprite = Icons.Arrow;
        arrow.Color = ArrowColor;
        arrow.RaycastTarget = false;
        var pointer = pointerObject.AddComponent(new IndicatorPointer { pointerRect = arrowRect });
        pointerObject.SetActive(false);
        return pointer;
    }
}
