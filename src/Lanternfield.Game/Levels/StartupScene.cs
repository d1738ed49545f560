using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.Scenes;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Levels;

/// <summary>
/// Start-up scene: a camera and the kept "Bootstrap" root with the level loader, the SDK hooks, the save
/// data and the frame settings, under which sits the hidden loading panel. The loader opens the farm
/// before the first frame. No frame pump here: a kept one plus the level's would run every interpolation twice.
/// </summary>
public sealed class StartupScene : ISceneDefinition
{
    public const string BootstrapName = "Bootstrap";
    public const string LoadingPanelName = "LoadingPanel";
    public const string LoadingText = "Loading…";

    private static readonly Color s_backdrop = Color.FromBytes(28, 34, 46);
    private static readonly Color s_barBack = Color.FromBytes(60, 68, 84);
    private static readonly Color s_barFill = Color.FromBytes(240, 200, 74);

    public string Name => "Startup";

    /// <summary>
    /// Whether the loader opens levels behind the loading panel. The game's levels build within a frame, so
    /// it opens them at once: a panel that only stays up its half second would delay every start and every
    /// next level for nothing.
    /// </summary>
    public bool AsyncLoading { get; init; }

    public void Build(World world)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.LocalPosition = new Vector3(0, 1, -10);
        camera.AddComponent<Camera>();

        var bootstrap = new SceneObject(BootstrapName);
        bootstrap.AddComponent<VantorinPersistentRoot>();
        bootstrap.AddComponent(new LevelLoader
        {
            manualLoad = false, loadInOneScene = true, asyncLoading = AsyncLoading, showLoadingPanel = true, levelsCount = LevelCatalog.Count,
        });
        bootstrap.AddComponent<GAInitializer>();
        bootstrap.AddComponent<FacebookTracker>();
        bootstrap.AddComponent<SaveData>();
        bootstrap.AddComponent<GameSettings>();
        BuildLoadingPanel(bootstrap);
    }

    private static void BuildLoadingPanel(SceneObject bootstrap)
    {
        var panel = new SceneObject(LoadingPanelName, bootstrap.Transform);
        var canvas = panel.AddComponent<Canvas>();
        // Above the level's own canvas while the level appears behind it.
        canvas.SortOrder = 100;
        RectTransform.Of(panel).Stretch();
        panel.AddComponent<UIImage>().Color = s_backdrop;

        var label = new SceneObject("Text", panel.Transform);
        var labelRect = RectTransform.Of(label);
        labelRect.AnchorAt(new Vector2(0.5f, 0.55f));
        labelRect.SizeDelta = new Vector2(800f, 140f);
        var text = label.AddComponent<UIText>();
        text.Text = LoadingText;
        text.FontSize = 80f;

        var bar = new SceneObject("Bar", panel.Transform);
        var barRect = RectTransform.Of(bar);
        barRect.AnchorAt(new Vector2(0.5f, 0.45f));
        barRect.SizeDelta = new Vector2(720f, 48f);
        var back = bar.AddComponent<UIImage>();
        back.Color = s_barBack;
        back.CornerRadius = 24f;

        var fillObj = new SceneObject("Fill", bar.Transform);
        RectTransform.Of(fillObj).Stretch();
        var fill = fillObj.AddComponent<UIImage>();
        fill.Color = s_barFill;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;

        panel.AddComponent(new UiLoading { loadingFillImg = fill });
    }
}
