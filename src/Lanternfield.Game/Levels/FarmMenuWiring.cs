using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Interface.Menus;
using Lanternfield.Game.Night.Darkness;
using Lanternfield.Game.Player;
using Lanternfield.Game.Tutorial;

namespace Lanternfield.Game.Levels;

/// <summary>The title screen and pause menu over the farm, the settings that follow it, and the pad's rumble.</summary>
public static class FarmMenuWiring
{
    /// <summary>Above every other overlay: the menu covers the HUD and its panels.</summary>
    public const int MenuSortOrder = 100;

    public const float HitRumble = 0.35f;
    public const float CropLossRumble = 0.8f;
    public const float PurchaseRumble = 0.55f;

    public static GameMenu Build(World world, FarmInterfaceWiring.FarmInterface ui, Behaviour? frameRateOverlay, LevelData? level = null, GameFlowService? flow = null, PlayerService? player = null)
    {
        var root = new SceneObject("Menu Canvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = MenuSortOrder;
        RectTransform.Of(root).Stretch();
        var menu = root.AddComponent(new GameMenu
        {
            startPanel = ui.Start.SceneObject, startTap = ui.TapToStart, hudCanvas = ui.Canvas, endButtons = [ui.Win.continueBtn, ui.Lose.tryAgainBtn],
            farmNames = level is null ? [] : s_farmNames.Value,
            farmIndex = level is null ? 0 : level.Number - 1,
            goToFarm = static farm => PanelSceneLoad.LoadLevel(farm + 1),
            leavingDropsSomething = flow is null ? null : () => LeavingDropsSomething(flow, player),
        });
        menu.extraSettings.Add(Settings.GraphicsQuality.Row(world.Prefs));
        root.AddComponent(new SettingsFollower { hudCanvas = ui.Canvas, frameRateOverlay = frameRateOverlay, hudRoom = HudRoom });
        return menu;
    }

    private static readonly Lazy<string[]> s_farmNames = new(() => LevelCatalog.All.Select(l => l.Name).ToArray());

    /// <summary>
    /// What a trip to another farm would drop: the backpack and what is in hand (wood, a torch) are not saved, and neither are crates on the pad
    /// until the delivery they make up is counted (then they ride away on the truck whatever happens).
    /// </summary>
    public static bool LeavingDropsSomething(GameFlowService flow, PlayerService? player = null)
    {
        if (player?.HandCapacityController is { } hand && hand.Capacity < hand.MaxCapacity) return true;
        if (player?.Torch is { ActiveInHierarchy: true }) return true;
        if (Component.IsLive(flow.BackPackController))
        {
            var carried = flow.BackPackController.CollectibleCounts;
            for (int i = 0; i < carried.Length; i++)
                if (carried[i] > 0) return true;
        }
        return Component.IsLive(flow.StackPlaceController)
            && flow.StackPlaceController.CollectiblesList.Count > 0 && !flow.StackPlaceController.IsCalledOnce;
    }

    /// <summary>
    /// The largest UI scale the farm's HUD has room for on <paramref name="screen"/>, given the canvas scale
    /// <paramref name="fit"/> at 1: its top row across the window (in a tall one that is full at 1 already), and in a
    /// wide one the longest tutorial step beside the counters at the smallest text.
    /// </summary>
    public static float HudRoom(Vector2 screen, float fit)
    {
        float room = screen.X / (fit * FarmInterfaceWiring.TopRowWidth);
        if (screen.X > screen.Y) room = MathF.Min(room, TutorialBannerLayout.PixelScaleBeside(s_longestStep, screen.X) / fit);
        return room;
    }

    private static readonly string s_longestStep = FarmTutorialWiring.StepTexts.MaxBy(t => TextMetrics.Width(t, TutorialBannerLayout.MinFontPx))!;

    /// <summary>A short shake on a swing's hit, a crop loss in the dark and a purchase, while vibration is on.</summary>
    public static void BindRumble(FarmCore core, UiPanel_Hud hud)
    {
        core.Player.Animator.Graph!.AddEvent("Attack", PlayerPrefab.HitOn, () => Rumble(HitRumble, 0.12f));
        float last = hud.Coin;
        hud.OnUpdateCoin += balance =>
        {
            if (balance < last) Rumble(PurchaseRumble, 0.25f);
            last = balance;
        };
        var darks = new List<DarkAreaController>(2);
        World.Current.Objects.FindAll(darks, includeInactive: true);
        foreach (var dark in darks) dark.OnLoseGrass += () => Rumble(CropLossRumble, 0.4f);
    }

    private static void Rumble(float strength, float seconds)
    {
        if (!PlayerSettings.Current.Vibration) return;
        World.Current.Input.RequestRumble(strength, seconds);
    }
}
