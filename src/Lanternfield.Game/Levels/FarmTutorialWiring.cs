/*
 * Assembles the farm's first-play tutorial and leaves it dormant until the round starts. Build
 * finds the scene objects by name, creates the banner strip and the arrow, then hands them all to
 * one TutorialStateMachine together with the step tables. The callback registered in the round
 * starter's Tutorial slot later shows the arrow and starts that machine. The named farm objects
 * and the FarmTrees result must exist before Build is called, since the pointer and the tree
 * marker come from the latter.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Models;
using Lanternfield.Game.Tutorial;
using static Lanternfield.Game.Models.ModelParts;

namespace Lanternfield.Game.Levels;

/// <summary>What the tutorial wiring built, for the level and tests.</summary>
public sealed class FarmTutorial
{
    public required TutorialStateMachine Machine { get; init; }
    /// <summary>
    /// Inactive when Build returns; the round start callback activates it.
    /// </summary>
    public required SceneObject Arrow { get; init; }
    /// <summary>
    /// The strip that parents the step backgrounds and the label, not one of the backgrounds.
    /// </summary>
    public required SceneObject Banner { get; init; }
    public required UIText Label { get; init; }
}

/// <summary>
/// The first-play tutorial on the farm: its machine on the managers, its step banner and text at the
/// top of the HUD, the bobbing 3D arrow, the step targets and the objects each step opens or closes.
/// It starts last at round start.
/// </summary>
public static class FarmTutorialWiring
{
    /// <summary>
    /// Used twice, for the arrow's first position and as the machine's own offset, so changing it
    /// moves both.
    /// </summary>
    public static readonly Vector3 ArrowOffset = new(0f, 2.5f, 0f);
    public const float ArrowBobDuration = 0.5f;
    public static readonly Color ArrowColor = new(1f, 0.78f, 0.15f);
    public static readonly Color ArrowOutline = new(0.32f, 0.16f, 0.04f);
    public static readonly Color BannerColor = new(0.08f, 0.1f, 0.16f, 0.72f);
    public static readonly Color BannerEdge = new(1f, 0.78f, 0.15f, 0.9f);

    /// <summary>
    /// The length sets how many backgrounds BuildBanner makes. The object table in Build also has
    /// ten entries, so a step added or removed here needs the same change at the same index there.
    /// </summary>
    public static readonly string[] StepTexts =
    [
        "Harvest the wheat until your backpack is full",
        "Bring your harvest to the truck",
        "Stand still on the upgrade circle to upgrade",
        "Cut the tree",
        "Cut the tree and pick up its wood",
        "",
        "Bring the wood to the workbench to make a torch",
        "Stand still in the dark to plant your torch",
        "Upgrade your torch",
        "Fill your backpack and load the truck until it leaves",
    ];

    public static FarmTutorial Build(World world, FarmCore core, FarmTrees trees, SceneObject hud)
    {
        // Turns a missing object into an exception naming it, so a renamed farm object stops the
        // wiring here instead of leaving a null target in the machine.
        SceneObject Find(string name) => world.Objects.FindByName(name)
            ?? throw new InvalidOperationException($"The farm has no {name} object");

        var character = Find(FarmNames.StationCharacter);
        var axe = Find(FarmNames.StationAxe);
        var torch = Find(FarmNames.StationTorch);
        var truck = Find(FarmNames.StationTruck);
        var discard = Find(FarmNames.DiscardArea);
        var wheat = Find(FarmNames.WheatTarget);

        var (banner, backgrounds, label) = BuildBanner(hud);
        // The arrow begins above the wheat: with wheat at (4, 0, 6) it stands at (4, 2.5, 6).
        var arrow = BuildArrow(wheat.Transform.Position + ArrowOffset, core.Player.Root.Transform);

        // The initializer runs before AddComponent, so the machine already holds its references
        // when it is attached. In the object table, entry 0 disables all five objects, entries 2
        // and 3 enable the character station, 7 adds the torch station, and 8 the axe, truck and
        // discard area. Entry 9 enables all five again, whatever came before.
        var machine = core.Managers.AddComponent(new TutorialStateMachine
        {
            m_StepTexts = StepTexts,
            _bgImage = backgrounds,
            m_StepLabel = label,
            _offset = ArrowOffset,
            _indicatorPointer = trees.Pointer,
            _wheatTarget = wheat,
            _truckTarget = Find(FarmNames.SellArea),
            _upgradeTarget = character,
            _treeTarget = trees.TutorialTreePlace,
            _woodPack = null,
            _torchPlace = Find(FarmNames.TorchPlace),
            _changeWoodToTorchTarget = Find(FarmNames.WoodArea),
            _arrow = arrow,
            _treePos = trees.TutorialTreePlace,
            _torchUpgradePlace = torch,
            _objectsToInteractWith =
            [
                Disable(character, axe, torch, truck, discard),
                Empty(),
                Enable(character),
                Enable(character),
                Empty(),
                Empty(),
                Empty(),
                Enable(character, torch),
                Enable(axe, truck, discard),
                Enable(character, axe, torch, truck, discard),
            ],
        });
        // The HUD's movable blocks keep the player and the step's target in sight.
        hud.AddComponent(new KeepVisible { _player = core.Player.Root.Transform, _tutorial = machine });
        core.Managers.AddComponent(new BareFieldRegrowth { _tutorial = machine });
        // Idle until the round starts it.
        machine.Enabled = false;
        core.Flow.TutorialStateMachine = machine;

        // Runs when the starter calls it, not during Build. The arrow is activated first, so it is
        // already active while StartGame runs.
        core.Starter.Register(RoundStartSlot.Tutorial, () =>
        {
            arrow.SetActive(true);
            machine.StartGame();
        });
        return new FarmTutorial { Machine = machine, Arrow = arrow, Banner = banner, Label = label };
    }

    /// <summary>
    /// Fills only the enable list; the disable list keeps its default, and Disable below does the
    /// reverse.
    /// </summary>
    private static ObjectsToInteractWith Enable(params SceneObject[] objects) => new() { _objectsToEnable = objects };

    private static ObjectsToInteractWith Disable(params SceneObject[] objects) => new() { _objectsToDisable = objects };

    /// <summary>
    /// Keeps a place in the table for a step that switches nothing, so later entries stay at their
    /// own index.
    /// </summary>
    private static ObjectsToInteractWith Empty() => new();

    /// <summary>A down-pointing arrow, hidden until the tutorial starts; the steps place the root, its model bobs.</summary>
    private static SceneObject BuildArrow(Vector3 at, Transform player)
    {
        var root = new SceneObject("TutorialArrow");
        // The root has no parent, so this is a world position.
        root.Transform.Position = at;
        var model = Node(root.Transform, "Model", Vector3.Zero);
        model.AddComponent(new AnimatorArrow { _duration = ArrowBobDuration });
        PropModels.Chevron(model.Transform, ArrowColor, ArrowOutline);
        // Receives the model's transform rather than the root's, leaving the root's position to
        // the steps.
        root.AddComponent(new ArrowGivesWay { _player = player, _model = model.Transform });
        root.SetActive(false);
        return root;
    }

    /// <summary>The step label over ten banners, one per step text, in a strip that keeps to the top of the HUD.</summary>
    private static (SceneObject Strip, SceneObject?[] Backgrounds, UIText Label) BuildBanner(SceneObject hud)
    {
        var strip = new SceneObject("Tutorial", hud.Transform);
        // Added before the label exists, so its label reference is filled in at the end of this
        // method.
        var layout = strip.AddComponent<TutorialBannerLayout>();
        strip.AddComponent<ScreenElement>();

        var backgrounds = new SceneObject?[StepTexts.Length];
        for (int i = 0; i < backgrounds.Length; i++)
        {
            var bg = new SceneObject("Banner" + i, strip.Transform);
            RectTransform.Of(bg).Stretch();
            var edge = bg.AddComponent<UIImage>();
            edge.Color = BannerEdge;
            edge.CornerRadius = 30f;
            // The images ignore pointer hits, so the banner doesn't catch input meant for what
            // lies under it.
            edge.RaycastTarget = false;
            var inner = new SceneObject("Fill", bg.Transform);
            var innerRect = RectTransform.Of(inner);
            innerRect.Stretch();
            // On a stretched rect this takes 8 units off each dimension, leaving a 4-unit rim of
            // the edge colour. The inner radius of 26 is the outer 30 less those 4, which keeps
            // the rim even round the corners.
            innerRect.SizeDelta = new Vector2(-8f, -8f);
            var fill = inner.AddComponent<UIImage>();
            fill.Color = BannerColor;
            fill.CornerRadius = 26f;
            fill.RaycastTarget = false;
            // Every background starts off, while the strip and label stay active.
            bg.SetActive(false);
            backgrounds[i] = bg;
        }

        var labelObject = new SceneObject("Step Label", strip.Transform);
        var labelRect = RectTransform.Of(labelObject);
        labelRect.Stretch();
        // Narrows the label by 40 units in all, 20 on each side, so text keeps clear of the rim.
        labelRect.SizeDelta = new Vector2(-40f, 0f);
        var label = labelObject.AddComponent<UIText>();
        label.Color = Color.White;
        label.Align = TextAlign.Center;
        label.FontSize = TutorialBannerLayout.MaxFont;
        layout._label = label;
        return (strip, backgrounds, label);
    }
}
