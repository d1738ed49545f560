using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Content;

namespace Lanternfield.Game.Levels;

/// <summary>
/// Builds the farm's screen UI: one overlay canvas designed on a 1080×1920 portrait reference, with the
/// start, HUD, win and lose panels, the panel switch and the UI service. Only the start panel is shown.
/// </summary>
public static class FarmInterfaceWiring
{
    private const float Margin = 40f;
    private const float IconSize = 90f;
    private const float RowHeight = 110f;
    private const float LabelFont = 60f;

    private static readonly Color s_panelShade = new(0f, 0f, 0f, 0.6f);
    public static readonly Color ChipColor = new(0.1f, 0.12f, 0.1f, 0.55f);
    private static readonly Color s_bagFill = new(0.98f, 0.8f, 0.3f);
    private static readonly Color s_hintShade = new(0.08f, 0.1f, 0.16f, 0.8f);
    private static readonly Color s_buttonColor = new(0.98f, 0.73f, 0.2f);
    private static readonly Color s_buttonText = new(0.15f, 0.1f, 0.05f);

    /// <summary>What the level and the other HUD widgets hook into.</summary>
    public sealed class FarmInterface
    {
        public required Canvas Canvas { get; init; }
        public required UIService Service { get; init; }
        public required UiManager Manager { get; init; }
        public required UiPanel_Start Start { get; init; }
        public required UiPanel_Hud Hud { get; init; }
        public required UiPanel_Win Win { get; init; }
        public required UiPanel_Lose Lose { get; init; }
        public required UiTapToStart TapToStart { get; init; }

        /// <summary>Parent for further HUD widgets (day/night bar, tutorial label, indicator, collect icons).</summary>
        public SceneObject HudObject => Hud.SceneObject;
    }

    /// <summary>
    /// Creates the UI; creation steps run when the enclosing build ends. Call it after the player
    /// service exists in the build: the UI service subscribes to it at creation. Presses that hit no
    /// HUD widget go on to the scene's free-floating joystick.
    /// </summary>
    public static FarmInterface Build(World world)
    {
        using (world.BeginBuild())
        {
            var root = new SceneObject("UI Canvas");
            var canvas = root.AddComponent<Canvas>();
            canvas.ReferenceResolution = Canvas.DefaultReferenceResolution;
            canvas.MatchWidthOrHeight = 0.5f;
            var rootRect = RectTransform.Of(root);
            rootRect.Stretch();

            var startObj = Panel("Start Panel", root);
            var hudObj = Panel("HUD Panel", root);
            var winObj = Panel("Win Panel", root);
            var loseObj = Panel("Lose Panel", root);

            var hud = BuildHud(hudObj);
            var start = startObj.AddComponent<UiPanel_Start>();
            var tap = BuildStart(startObj, hudObj);
            var win = winObj.AddComponent<UiPanel_Win>();
            win.continueBtn = EndPanel(winObj, "Round won", "Continue");
            var lose = loseObj.AddComponent<UiPanel_Lose>();
            lose.tryAgainBtn = EndPanel(loseObj, "Round lost", "Try again");

            var manager = root.AddComponent<UiManager>();
            manager.startPanel = startObj;
            manager.hudPanel = hudObj;
            manager.winPanel = winObj;
            manager.losePanel = loseObj;

            var service = root.AddComponent<UIService>();
            service.uiManager = manager;
            service.uiPanelStart = start;
            service.uiPanel_Hud = hud;

            hudObj.SetActive(false);
            winObj.SetActive(false);
            loseObj.SetActive(false);

            return new FarmInterface
            {
                Canvas = canvas,
                Service = service,
                Manager = manager,
                Start = start,
                Hud = hud,
                Win = win,
                Lose = lose,
                TapToStart = tap,
            };
        }
    }

    /// <summary>The round goal's label, under the day/night bar between the corner chips.</summary>
    public const string GoalLabelName = "Goal Text";

    /// <summary>Floating lines over the field, and the feedback on losses in the dark and on purchases.</summary>
    public static HudFeedback BuildFeedback(FarmInterface ui, FarmCore core, Night.Darkness.DarkAreaController darkness)
    {
        new SceneObject("Floating Text").AddComponent<FloatingText>();
        return ui.HudObject.AddComponent(new HudFeedback
        {
            _player = core.Player.Root.Transform,
            _counters = ui.HudObject.Transform.Find("Counters")?.SceneObject.GetComponent<CounterFlash>(),
            _coinIcon = ui.HudObject.Transform.Find("Counters")?.Find("Coin Icon"),
            _dark = darkness,
            _upgrades = core.Flow.UpgradeManager,
        });
    }

    /// <summary>The sell pad's "the truck wants … now" line at the bottom of the HUD, hidden until needed.</summary>
    public static Selling.WantedKindHint BuildWantedHint(FarmInterface ui, Selling.StackPlaceController places, TriggerCrasher sellArea)
    {
        var panel = new SceneObject("Wanted Hint", ui.HudObject.Transform);
        var rect = RectTransform.Of(panel);
        rect.AnchorAt(new Vector2(0.5f, 0f));
        rect.AnchoredPosition = new Vector2(0f, Selling.WantedKindHint.BaseHeight);
        rect.SizeDelta = new Vector2(900f, 100f);
        var shade = panel.AddComponent<UIImage>();
        shade.Color = s_hintShade;
        shade.CornerRadius = 30f;
        shade.RaycastTarget = false;
        panel.AddComponent<ScreenElement>();
        var label = Label(panel, "Text", "", new Placement(new Vector2(0.5f, 0.5f), Vector2.Zero), new Vector2(860f, 90f), TextAlign.Center, 48f);
        label.Color = Color.White;
        panel.SetActive(false);
        return ui.HudObject.AddComponent(new Selling.WantedKindHint { _sellArea = sellArea, _places = places, _label = label, _panel = panel });
    }

    /// <summary>Canvas units of the counters chip (top left) and the backpack chip (top right).</summary>
    public static readonly Vector2 CountersSize = new(400f, IconSize + RowHeight * 2f + Margin);
    public static readonly Vector2 BackpackSize = new(330f, IconSize + 40f);
    public const float ChipInset = Margin * 0.5f;

    /// <summary>
    /// Canvas units the HUD's top row needs across: the counters in one corner, the bag in the other and the day bar
    /// and goal between them, a chip's inset apart. A UI scale larger than fits it piles them on one another.
    /// </summary>
    public static float TopRowWidth =>
        ChipInset + CountersSize.X + ChipInset + MathF.Max(FarmNightWiring.BarWidth, FarmGoalWiring.LabelSize.X) + ChipInset + BackpackSize.X + Margin;

    private static UiPanel_Hud BuildHud(SceneObject hudObj)
    {
        var hud = hudObj.AddComponent<UiPanel_Hud>();

        // Top left: balance, then one counter per crop kind, on a shade that keeps them readable over the field.
        var counters = Chip(hudObj, "Counters", new Vector2(0f, 1f), new Vector2(ChipInset, -ChipInset), CountersSize);
        counters.AddComponent<DockFlip>();
        float inX = Margin - ChipInset, inY = -(Margin - ChipInset);
        Icon(counters, "Coin Icon", Icons.Coin, new Vector2(inX, inY));
        hud.collectableTmp = Label(counters, "Coin Text", "0", TopLeft(inX + IconSize + 20f, inY), new Vector2(CountersSize.X - inX - IconSize - 30f, IconSize), TextAlign.Left);
        string[] kinds = CropKinds.IconNames();
        hud._txtCollectibles = new UIText[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            float y = inY - RowHeight * (i + 1);
            Icon(counters, kinds[i] + " Icon", kinds[i], new Vector2(inX, y));
            hud._txtCollectibles[i] = Label(counters, kinds[i] + " Text", "0", TopLeft(inX + IconSize + 20f, y), new Vector2(CountersSize.X - inX - IconSize - 30f, IconSize), TextAlign.Left);
        }

        var labels = new UIText[1 + hud._txtCollectibles.Length];
        labels[0] = hud.collectableTmp;
        hud._txtCollectibles.CopyTo(labels, 1);
        counters.AddComponent(new CounterFlash { _shade = counters.GetComponent<UIImage>(), _labels = labels });

        // Top right: the bag level, filled levels over bag level.
        var chip = Chip(hudObj, "Backpack", new Vector2(1f, 1f), new Vector2(-Margin, -Margin), BackpackSize);
        chip.AddComponent<DockFlip>();
        hud._lvlOfBag = Label(chip, "Bag Caption", "Bag", new Placement(new Vector2(0f, 1f), new Vector2(24f, -10f)), new Vector2(120f, IconSize), TextAlign.Left, 44f);
        hud._backPackTxt = Label(chip, "Backpack Text", "0/1", new Placement(new Vector2(1f, 1f), new Vector2(-24f, -10f)), new Vector2(170f, IconSize), TextAlign.Right);
        // Under the text, the crops in the bag being filled: 14 wheat is not "nothing".
        var track = new SceneObject("Bag Track", chip.Transform);
        var trackRect = RectTransform.Of(track);
        trackRect.AnchorMin = new Vector2(0f, 0f);
        trackRect.AnchorMax = new Vector2(1f, 0f);
        trackRect.Pivot = new Vector2(0.5f, 0f);
        trackRect.AnchoredPosition = new Vector2(0f, 14f);
        trackRect.SizeDelta = new Vector2(-48f, 16f);
        var trackImage = track.AddComponent<UIImage>();
        trackImage.Color = new Color(0f, 0f, 0f, 0.45f);
        trackImage.CornerRadius = 8f;
        trackImage.RaycastTarget = false;
        var fill = new SceneObject("Bag Fill", track.Transform);
        RectTransform.Of(fill).Stretch();
        var fillImage = fill.AddComponent<UIImage>();
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0f;
        fillImage.Color = s_bagFill;
        fillImage.CornerRadius = 8f;
        fillImage.RaycastTarget = false;
        hud._bagBar = fillImage;
        return hud;
    }

    private static UiTapToStart BuildStart(SceneObject startObj, SceneObject hudObj)
    {
        var tapObj = new SceneObject("Tap To Start", startObj.Transform);
        RectTransform.Of(tapObj).Stretch();
        // Invisible but hit by presses anywhere on the screen.
        tapObj.AddComponent<UIImage>().Color = Color.Clear;
        var tap = tapObj.AddComponent<UiTapToStart>();
        tap.hud = hudObj;

        // The title screen's texts live on the menu canvas, fitted to the window whole.
        return tap;
    }

    private static UIButton EndPanel(SceneObject panel, string title, string buttonText)
    {
        var shade = panel.AddComponent<UIImage>();
        shade.Color = s_panelShade;
        Label(panel, "Title", title, new Placement(new Vector2(0.5f, 0.6f), Vector2.Zero), new Vector2(900f, 160f), TextAlign.Center, 96f);

        var buttonObj = new SceneObject(buttonText + " Button", panel.Transform);
        var rect = RectTransform.Of(buttonObj);
        rect.AnchorAt(new Vector2(0.5f, 0.4f));
        rect.SizeDelta = new Vector2(520f, 150f);
        var image = buttonObj.AddComponent<UIImage>();
        image.Color = s_buttonColor;
        image.CornerRadius = 40f;
        var button = buttonObj.AddComponent<UIButton>();
        buttonObj.AddComponent<ScreenElement>();
        var text = Label(buttonObj, "Text", buttonText, new Placement(new Vector2(0.5f, 0.5f), Vector2.Zero), new Vector2(500f, 140f), TextAlign.Center, 64f);
        text.Color = s_buttonText;
        return button;
    }

    private static SceneObject Panel(string name, SceneObject root)
    {
        var panel = new SceneObject(name, root.Transform);
        RectTransform.Of(panel).Stretch();
        panel.AddComponent<UiPanel_Base>();
        return panel;
    }

    private static SceneObject Chip(SceneObject parent, string name, Vector2 corner, Vector2 offset, Vector2 size)
    {
        var chip = new SceneObject(name, parent.Transform);
        var rect = RectTransform.Of(chip);
        rect.AnchorAt(corner);
        rect.AnchoredPosition = offset;
        rect.SizeDelta = size;
        var image = chip.AddComponent<UIImage>();
        image.Color = ChipColor;
        image.CornerRadius = 24f;
        image.RaycastTarget = false;
        chip.AddComponent<ScreenElement>();
        return chip;
    }

    private static void Icon(SceneObject parent, string name, string sprite, Vector2 topLeftOffset)
    {
        var obj = new SceneObject(name, parent.Transform);
        var rect = RectTransform.Of(obj);
        rect.AnchorAt(new Vector2(0f, 1f));
        rect.AnchoredPosition = topLeftOffset;
        rect.SizeDelta = new Vector2(IconSize, IconSize);
        var image = obj.AddComponent<UIImage>();
        image.Sprite = sprite;
        // Decoration: presses go through to the joystick.
        image.RaycastTarget = false;
    }

    private static UIText Label(SceneObject parent, string name, string text, Placement at, Vector2 size, TextAlign align, float fontSize = LabelFont)
    {
        var obj = new SceneObject(name, parent.Transform);
        var rect = RectTransform.Of(obj);
        rect.AnchorAt(at.Anchor);
        rect.AnchoredPosition = at.Offset;
        rect.SizeDelta = size;
        var label = obj.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Align = align;
        return label;
    }

    private static Placement TopLeft(float x, float y) => new(new Vector2(0f, 1f), new Vector2(x, y));

    private static Placement Inside(Vector2 anchor, float x) => new(anchor, new Vector2(x, 0f));

    private readonly record struct Placement(Vector2 Anchor, Vector2 Offset);
}
