using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Input;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.UI;

namespace Lanternfield.Game.Interface.Menus;

public enum MenuPage
{
    Pause,
    Settings,
    Controls,
    /// <summary>Every farm, to go to another.</summary>
    Farms,
    /// <summary>Asks before a trip to another farm drops what is not saved.</summary>
    LeaveFarm,
}

/// <summary>
/// The title screen and the pause menu with its settings and controls pages. Esc, the pad's Start or the
/// window losing focus open the menu; while it is open game time stands still and the farmer does not
/// steer. Keys, the pad and the mouse all move through it.
/// </summary>
public sealed class GameMenu : Behaviour
{
    public const string GameName = "Lanternfield";
    public const string ControlsHint = "Walk: drag, WASD or left stick \u00B7 Stand still to harvest";
    public const string StartLine = "Click, press Enter or A to start";
    public const string ResumeHint = "Press Esc or Start, or pick Resume, to play on";
    public const string FocusLostNote = "Paused: the window lost focus";
    public const string FarmLabel = "Farms";
    public const string LeaveTitle = "Leave this farm?";
    public const string LeaveNote = "What you carry and the crates on the pad stay behind";
    public const string StayLabel = "Stay";
    public const string FarmsTitle = "Farms";
    public const string HereValue = "Playing";
    public const int MaxRows = 20;

    public const float ColumnGap = 60f;
    public const float Margin = 50f;
    public const float TitleHeight = 120f;
    public const float NoteHeight = 70f;
    public const float TitleFont = 76f;
    public const float NoteFont = 46f;
    public const float ArrowWidth = 70f;

    private static readonly Color s_shade = new(0.04f, 0.06f, 0.12f, 0.72f);
    private static readonly Color s_panel = new(0.1f, 0.13f, 0.2f, 0.94f);
    private static readonly Color s_row = new(0.2f, 0.25f, 0.36f, 1f);
    private static readonly Color s_selected = new(0.98f, 0.73f, 0.2f, 1f);
    private static readonly Color s_selectedText = new(0.15f, 0.1f, 0.05f, 1f);
    private static readonly Color s_text = new(0.96f, 0.96f, 0.98f, 1f);
    private static readonly Color s_dim = new(0.78f, 0.82f, 0.9f, 1f);
    private static readonly Color s_heading = new(0.98f, 0.8f, 0.35f, 1f);
    // Dark enough that the farm behind (in a tall window, the upgrade circles right under the hint) never competes
    // with the words: at 0.72 the circles' colours still showed through.
    private static readonly Color s_titleChip = new(0.04f, 0.06f, 0.12f, 0.9f);

    private readonly List<MenuPage> _stack = new(4);
    private readonly MenuNavigator _nav = new();
    private readonly RowView[] _rows = new RowView[MaxRows];
    private readonly Dictionary<MenuPage, MenuScreen> _screens = new();

    private SceneObject _menuRoot = null!;
    private SceneObject _panel = null!;
    private UIText _title = null!;
    private UIText _note = null!;
    private UIText _focusNote = null!;
    private SceneObject _titleRoot = null!;
    private Canvas _canvas = null!;
    private float _savedTimeScale = 1f;
    private int _laidOutWidth, _laidOutHeight;
    private float _laidOutReserve;
    private bool _dirty = true;
    private Vector2 _lastPointer;

    /// <summary>The start panel and its tap area; the title shows while the panel does.</summary>
    public SceneObject? startPanel;
    public UiTapToStart? startTap;

    /// <summary>Hidden while a page is open: the page covers the game, and HUD numbers under it would only clutter it.</summary>
    public Canvas? hudCanvas;

    /// <summary>The round's end panels' buttons: Enter, Space and A press the one shown, as a click would.</summary>
    public UIButton[] endButtons = [];

    /// <summary>Extra settings rows (added before the first frame) go in after the built-in ones.</summary>
    public List<MenuRow> extraSettings = new();

    /// <summary>The farms in level order and the one being played; with more than one the pause page can change farm.</summary>
    public IReadOnlyList<string> farmNames = [];
    public int farmIndex;

    /// <summary>Opens farm n (from 0) as the win panel's Continue opens the next one.</summary>
    public Action<int>? goToFarm;

    /// <summary>True while leaving would drop what is not saved (what the farmer carries, crates on the pad).</summary>
    public Func<bool>? leavingDropsSomething;

    /// <summary>The farm last picked on the farms page, which the confirmation goes to.</summary>
    public int ChosenFarm { get; private set; }

    /// <summary>The name of the farm being played, or null when the menu knows of none.</summary>
    public string? FarmName => (uint)farmIndex < (uint)farmNames.Count ? farmNames[farmIndex] : null;

    private string[] _goCaptions = [];

    public PlayerSettings Settings { get; private set; } = null!;

    public bool IsOpen => _stack.Count > 0;

    public MenuPage? Page => _stack.Count > 0 ? _stack[^1] : null;

    /// <summary>Index of the selected row on the open page.</summary>
    public int Selected { get; private set; }

    public bool OpenedByFocusLoss { get; private set; }

    /// <summary>The title screen is up: the round has not started and no menu covers it.</summary>
    public bool TitleShown => !IsOpen && startPanel is { ActiveInHierarchy: true } && Component.IsLive(startTap);

    public MenuScreen Screen(MenuPage page) => _screens[page];

    public MenuScreen? Current => Page is { } p ? _screens[p] : null;

    public Canvas Canvas => _canvas;

    /// <summary>The value text of row <paramref name="index"/> on the open page, as shown.</summary>
    public string ShownValue(int index) => _rows[index].Value.Text;

    /// <summary>The label text of row <paramref name="index"/> on the open page, as shown.</summary>
    public string ShownLabel(int index) => _rows[index].Label.Text;

    /// <summary>Whether row <paramref name="index"/> on the open page is drawn as the selected one.</summary>
    public bool ShownSelected(int index) => _rows[index].Selected;

    /// <summary>Builds the pages and their views under this object, which must carry the menu's canvas.</summary>
    protected override void Awake()
    {
        Settings = PlayerSettings.Current;
        _canvas = GetComponent<Canvas>()!;
        BuildTitle();
        BuildMenu();
    }

    // F3, F11 or another page may change a setting while a page shows it.
    protected override void OnEnable() => Settings.Changed += MarkDirty;

    protected override void OnDisable() => Settings.Changed -= MarkDirty;

    private void MarkDirty(PlayerSettings settings, string key) => _dirty = true;

    protected override void Start()
    {
        var pause = new List<MenuRow> { MenuRow.Button("Resume", CloseAll) };
        if (farmNames.Count > 1)
        {
            // The row names the farm being played; its page goes to another.
            string here = FarmName ?? "";
            pause.Add(new MenuRow { Kind = MenuRowKind.Button, Label = FarmLabel, Value = () => here, Activate = OpenFarms });
            var farms = new List<MenuRow>(farmNames.Count + 1);
            // Made once: the confirmation then only looks its words up.
            _goCaptions = new string[farmNames.Count];
            for (int i = 0; i < farmNames.Count; i++)
            {
                int farm = i;
                _goCaptions[i] = "Go to " + farmNames[i];
                farms.Add(new MenuRow { Kind = MenuRowKind.Button, Label = farmNames[i], Value = () => farm == farmIndex ? HereValue : "", Activate = () => GoToFarm(farm) });
            }
            farms.Add(MenuRow.Button("Back", Back));
            _screens[MenuPage.Farms] = new MenuScreen { Title = FarmsTitle, Rows = farms, RowHeight = 110f, FontSize = 56f, LabelShare = 0.6f };
            _screens[MenuPage.LeaveFarm] = new MenuScreen
            {
                Title = LeaveTitle,
                Rows =
                [
                    MenuRow.Line(LeaveNote, ""),
                    MenuRow.Button(() => _goCaptions[ChosenFarm], LeaveForChosenFarm),
                    MenuRow.Button(StayLabel, Back),
                ],
                RowHeight = 110f,
                FontSize = 56f,
            };
        }
        pause.Add(MenuRow.Button("Settings", () => Push(MenuPage.Settings)));
        pause.Add(MenuRow.Button("Controls", () => Push(MenuPage.Controls)));
        pause.Add(MenuRow.Button("Quit", () => World.Current.RequestQuit()));
        _screens[MenuPage.Pause] = new MenuScreen
        {
            Title = "Paused",
            Rows = pause,
            RowHeight = 110f,
            FontSize = 56f,
            // Buttons without a value still centre in the whole row; the Farms row's farm name gets the rest.
            LabelShare = 0.4f,
            // Wider than the other pages: the hint under the title is long and, in a short window, sets the size of its words.
            ColumnWidth = 1150f,
        };
        var settings = new List<MenuRow>(SettingsRows(Settings));
        settings.AddRange(extraSettings);
        settings.Add(MenuRow.Button("Back", Back));
        _screens[MenuPage.Settings] = new MenuScreen { Title = "Settings", Rows = settings };
        _screens[MenuPage.Controls] = ControlsScreen(Back);
        Refresh();
    }

    /// <summary>The settings page's rows, one per setting; a new setting is one more entry.</summary>
    public static IReadOnlyList<MenuRow> SettingsRows(PlayerSettings s) =>
    [
        MenuRow.Option("Effects volume", () => s.EffectsVolume + "%", d => s.StepVolume(d)),
        MenuRow.Toggle("Mute", () => !s.SoundOn, v => s.SoundOn = !v),
        MenuRow.Toggle("Vibration", () => s.Vibration, v => s.Vibration = v),
        MenuRow.Toggle("Fullscreen (F11)", () => s.Fullscreen, v => s.Fullscreen = v),
        MenuRow.Toggle("Frame rate (F3)", () => s.ShowFrameRate, v => s.ShowFrameRate = v),
        MenuRow.Option("UI scale", () => s.UiScale == PlayerSettings.AutoUiScale ? "Auto" : s.UiScale + "%", d => s.StepUiScale(d)),
    ];

    /// <summary>Every binding of the mouse, the keyboard and the gamepad.</summary>
    public static MenuScreen ControlsScreen(Action back) => new()
    {
        Title = "Controls",
        Rows =
        [
            MenuRow.Heading("Mouse"),
            MenuRow.Line("Walk", "Drag on the field"),
            MenuRow.Line("Start, pick", "Click"),
            MenuRow.Line("Change", "Click < or >"),
            MenuRow.Heading("Gamepad"),
            MenuRow.Line("Walk", "Stick or D-pad"),
            MenuRow.Line("Start, pick", "A"),
            MenuRow.Line("Change", "Left or right"),
            MenuRow.Line("Back", "B"),
            MenuRow.Line("Pause", "Start"),
            MenuRow.Heading("Keyboard"),
            MenuRow.Line("Walk", "WASD or arrows"),
            MenuRow.Line("Start, pick", "Enter or Space"),
            MenuRow.Line("Change", "Left or Right"),
            MenuRow.Line("Pause, back", "Esc"),
            MenuRow.Line("Fullscreen", "F11"),
            MenuRow.Line("Frame rate", "F3"),
            MenuRow.Line("Screenshot", "F12"),
            MenuRow.Button("Back", back),
        ],
        RowHeight = 64f,
        ButtonHeight = 96f,
        FontSize = 46f,
        LabelShare = 0.4f,
        ColumnWidth = 880f,
        SplitAt = 10,
    };

    public void Open(MenuPage page = MenuPage.Pause, bool focusLost = false)
    {
        if (!IsOpen)
        {
            _savedTimeScale = Time.TimeScale;
            Time.TimeScale = 0f;
            OpenedByFocusLoss = focusLost;
            ChosenFarm = Math.Clamp(farmIndex, 0, Math.Max(0, farmNames.Count - 1));
            // A mouse resting over a row does not take the selection; moving it does.
            _lastPointer = World.Current.Input.PointerPosition;
        }
        _stack.Clear();
        _stack.Add(page);
        SelectFirst();
        Refresh();
    }

    public void Push(MenuPage page)
    {
        if (!IsOpen) { Open(page); return; }
        _stack.Add(page);
        SelectFirst();
        Refresh();
    }

    /// <summary>One page back; from the first page, back to the game.</summary>
    public void Back()
    {
        if (_stack.Count <= 1) { CloseAll(); return; }
        _stack.RemoveAt(_stack.Count - 1);
        SelectFirst();
        Refresh();
    }

    public void CloseAll()
    {
        if (!IsOpen) return;
        _stack.Clear();
        Time.TimeScale = _savedTimeScale;
        OpenedByFocusLoss = false;
        World.Current.Input.SteeringBlocked = false;
        Refresh();
    }

    // The page opens on the farm being played, so a quick Enter only plays on.
    private void OpenFarms()
    {
        Push(MenuPage.Farms);
        if ((uint)farmIndex < (uint)Current!.Rows.Count) Select(farmIndex);
    }

    private void GoToFarm(int farm)
    {
        if ((uint)farm >= (uint)farmNames.Count) return;
        ChosenFarm = farm;
        if (farm == farmIndex) { CloseAll(); return; }
        if (leavingDropsSomething?.Invoke() == true)
        {
            Push(MenuPage.LeaveFarm);
            // A second quick Enter keeps what is carried; going takes a deliberate move.
            Select(Current!.Rows.Count - 1);
            return;
        }
        LeaveForChosenFarm();
    }

    private void LeaveForChosenFarm()
    {
        int farm = ChosenFarm;
        // Game time runs again in the next farm, as after the win panel's Continue.
        CloseAll();
        goToFarm?.Invoke(farm);
    }

    /// <summary>Runs the menu command as the keys and pad would.</summary>
    public void Apply(MenuCommand command)
    {
        var screen = Current;
        if (screen is null) return;
        switch (command)
        {
            case MenuCommand.Back: Back(); break;
            case MenuCommand.Up: Move(-1); break;
            case MenuCommand.Down: Move(1); break;
            case MenuCommand.Left: Adjust(Selected, -1); break;
            case MenuCommand.Right: Adjust(Selected, 1); break;
            case MenuCommand.Confirm: Activate(Selected); break;
        }
        if (_dirty) Refresh();
    }

    protected override void Update()
    {
        var world = World.Current;
        var input = world.Input;
        var command = _nav.Read(input, Time.UnscaledDeltaTime);
        if (!IsOpen)
        {
            if (input.KeyDown(Key.Escape) || input.PadDown(PadButton.Start)) Open();
            else if (input.FocusLost) Open(focusLost: true);
            else if (TitleShown && command == MenuCommand.Confirm) startTap!.StartRound();
            else if (command == MenuCommand.Confirm) PressEndButton();
        }
        else if (input.PadDown(PadButton.Start)) CloseAll();
        else
        {
            if (input.FocusLost && !OpenedByFocusLoss)
            {
                OpenedByFocusLoss = true;
                _dirty = true;
            }
            Hover(input);
            Apply(command);
        }
        input.SteeringBlocked = IsOpen;
        _titleRoot.SetActive(TitleShown);
        // The overlay follows its setting a frame after a page changed it.
        if (_dirty || world.ScreenWidth != _laidOutWidth || world.ScreenHeight != _laidOutHeight
            || (Current is not null && world.Ui.ReservedAtBottom() != _laidOutReserve)) Refresh();
    }

    private void PressEndButton()
    {
        for (int i = 0; i < endButtons.Length; i++)
        {
            var b = endButtons[i];
            if (!Component.IsLive(b) || !b.IsActiveAndEnabled || !b.SceneObject.ActiveInHierarchy) continue;
            b.Click();
            return;
        }
    }

    private void Move(int step)
    {
        var rows = Current!.Rows;
        for (int i = 1; i <= rows.Count; i++)
        {
            int at = ((Selected + step * i) % rows.Count + rows.Count) % rows.Count;
            if (!rows[at].Selectable) continue;
            Selected = at;
            break;
        }
        _dirty = true;
    }

    private void Activate(int index)
    {
        var rows = Current?.Rows;
        if (rows is null || index < 0 || index >= rows.Count || !rows[index].Selectable) return;
        Selected = index;
        _dirty = true;
        rows[index].Activate?.Invoke();
    }

    private void Adjust(int index, int direction)
    {
        var rows = Current?.Rows;
        if (rows is null || index < 0 || index >= rows.Count || rows[index].Adjust is not { } adjust) return;
        Selected = index;
        _dirty = true;
        adjust(direction);
    }

    // A page just pushed has been drawn with its first row selected: the new choice must be drawn too.
    private void Select(int index)
    {
        Selected = index;
        _dirty = true;
    }

    private void SelectFirst()
    {
        Selected = 0;
        var rows = Current?.Rows;
        if (rows is null) return;
        for (int i = 0; i < rows.Count; i++)
        {
            if (!rows[i].Selectable) continue;
            Selected = i;
            return;
        }
    }

    // The row under a moving pointer takes the selection, so keys and the mouse never disagree.
    private void Hover(InputState input)
    {
        var p = input.PointerPosition;
        if (p == _lastPointer) return;
        _lastPointer = p;
        var rows = Current!.Rows;
        for (int i = 0; i < rows.Count && i < MaxRows; i++)
        {
            if (!rows[i].Selectable || !_rows[i].Root.ActiveSelf) continue;
            if (!RectTransform.Of(_rows[i].Root).ContainsScreenPoint(p)) continue;
            if (Selected != i) { Selected = i; _dirty = true; }
            return;
        }
    }

    private void Refresh()
    {
        _dirty = false;
        var world = World.Current;
        _laidOutWidth = world.ScreenWidth;
        _laidOutHeight = world.ScreenHeight;
        _titleRoot.SetActive(TitleShown);
        var screen = Current;
        _menuRoot.SetActive(screen is not null);
        if (hudCanvas is not null) hudCanvas.Enabled = screen is null;
        if (screen is null)
        {
            LayoutTitle();
            return;
        }

        float column = screen.ColumnWidth;
        string? focusNote = OpenedByFocusLoss && Page == MenuPage.Pause ? FocusLostNote : null;
        string? note = Page == MenuPage.Pause ? ResumeHint : null;
        float header = TitleHeight + (note is null ? 0f : NoteHeight) + (focusNote is null ? 0f : NoteHeight) + Margin;
        int n = Math.Min(screen.Rows.Count, MaxRows);
        int split = screen.SplitAt > 0 && screen.SplitAt < n ? screen.SplitAt : 0;
        var one = new Vector2(column + Margin * 2f, header + RowsHeight(screen, 0, n) + Margin);
        var two = new Vector2(column * 2f + ColumnGap + Margin * 2f,
            header + MathF.Max(RowsHeight(screen, 0, split), RowsHeight(screen, split, n)) + Margin);
        bool columns = split > 0 && FitScale(two) > FitScale(one);
        var area = columns ? two : one;
        // Pages keep above what is drawn at the bottom outside the UI (the frame-rate overlay).
        _laidOutReserve = world.Ui.ReservedAtBottom();
        float lift = FitAbove(area, _laidOutReserve > 0f ? _laidOutReserve + ReserveGap : 0f);

        RectTransform.Of(_panel).SizeDelta = area;
        RectTransform.Of(_panel).AnchoredPosition = new Vector2(0f, lift);
        _title.Text = screen.Title;
        ShowNote(_focusNote, focusNote, 0, area);
        ShowNote(_note, note, focusNote is null ? 0 : 1, area);
        RectTransform.Of(_title.SceneObject).SizeDelta = new Vector2(area.X - Margin * 2f, TitleHeight);

        float y = 0f;
        for (int i = 0; i < MaxRows; i++)
        {
            var view = _rows[i];
            if (i >= n) { view.Root.SetActive(false); continue; }
            view.Root.SetActive(true);
            int col = columns && i >= split ? 1 : 0;
            if (columns && i == split) y = 0f;
            float h = RowHeight(screen, screen.Rows[i]);
            var rect = RectTransform.Of(view.Root);
            rect.AnchoredPosition = new Vector2(Margin + col * (column + ColumnGap), -(header + y));
            rect.SizeDelta = new Vector2(column, h - 10f);
            view.Show(screen.Rows[i], screen, i == Selected);
            y += h;
        }
    }

    // Buttons among a table's lines stay a finger's height.
    private static float RowHeight(MenuScreen screen, MenuRow row) =>
        row.Selectable ? MathF.Max(screen.RowHeight, screen.ButtonHeight) : screen.RowHeight;

    private static float RowsHeight(MenuScreen screen, int from, int to)
    {
        float h = 0f;
        for (int i = from; i < to; i++) h += RowHeight(screen, screen.Rows[i]);
        return h;
    }

    private static void ShowNote(UIText label, string? text, int line, Vector2 area)
    {
        label.SceneObject.SetActive(text is not null);
        if (text is null) return;
        label.Text = text;
        float width = area.X - Margin * 2f;
        label.FontSize = MenuText.FitFont(text, width, NoteFont);
        Place(label, new Vector2(0.5f, 1f), new Vector2(0f, -Margin * 0.5f - TitleHeight - line * NoteHeight), new Vector2(width, NoteHeight));
    }

    /// <summary>Share of the window a page may fill; the rest keeps the game in view around it.</summary>
    public const float WindowShare = 0.94f;

    private static float FitScale(Vector2 area)
    {
        var world = World.Current;
        return MathF.Min(world.ScreenWidth / area.X, world.ScreenHeight / area.Y);
    }

    // The menu canvas scales so that the whole page fits the window, whatever its shape.
    private void Fit(Vector2 area)
    {
        var world = World.Current;
        var room = area / WindowShare;
        _canvas.ReferenceResolution = room;
        _canvas.MatchWidthOrHeight = world.ScreenWidth / room.X <= world.ScreenHeight / room.Y ? 0f : 1f;
    }

    /// <summary>
    /// Fits a page as <see cref="Fit"/> does, but keeps its bottom <paramref name="bottomPx"/> screen pixels up, clear
    /// of the frame-rate overlay's lines: only where it would reach them is it made smaller and lifted. Returns the
    /// lift in canvas units.
    /// </summary>
    private float FitAbove(Vector2 area, float bottomPx)
    {
        Fit(area);
        var world = World.Current;
        float h = world.ScreenHeight;
        var room = area / WindowShare;
        float below = (h - area.Y * FitScale(room)) * 0.5f;
        if (bottomPx <= below || h <= bottomPx) return 0f;
        room.Y *= h / (h - bottomPx);
        _canvas.ReferenceResolution = room;
        _canvas.MatchWidthOrHeight = world.ScreenWidth / room.X <= h / room.Y ? 0f : 1f;
        float scale = FitScale(room);
        below = (h - area.Y * scale) * 0.5f;
        return MathF.Max(0f, bottomPx - below) / scale;
    }

    /// <summary>Tall windows get the title stacked: the hint in two lines, the name higher up.</summary>
    private static bool Portrait => World.Current.ScreenHeight > World.Current.ScreenWidth;

    private void BuildTitle()
    {
        _titleRoot = Child(SceneObject, "Title Screen");
        RectTransform.Of(_titleRoot).Stretch();
        _titleArea = Child(_titleRoot, "Title Area");
        RectTransform.Of(_titleArea).AnchorAt(new Vector2(0.5f, 0.5f));

        _nameChip = Box(_titleArea, "Name Chip", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(NameChipWidth, NameChipHeight), s_titleChip, 40f);
        var name = Text(_nameChip, "Game Name", GameName, 140f, TextAlign.Center, s_text);
        // After a restart two farms look alike at first: the title says which one this is.
        if (FarmName is { } farm)
        {
            RectTransform.Of(_nameChip).SizeDelta = new Vector2(NameChipWidth, NamedChipHeight);
            Place(name, new Vector2(0.5f, 1f), new Vector2(0f, -5f), new Vector2(NameChipWidth - 80f, 160f));
            _farmLine = Text(_nameChip, "Farm Name", farm, FarmNameFont, TextAlign.Center, s_heading);
            Place(_farmLine, new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(NameChipWidth - 80f, FarmNameFont * 1.3f));
        }
        _hintChip = Box(_titleArea, "Hint Chip", new Vector2(0.5f, 0f), Vector2.Zero, Vector2.One, s_titleChip, 40f);
        // Blocks of the screen: the HUD's widgets keep clear of them, and what they hold stays inside.
        _nameChip.AddComponent<ScreenElement>();
        _hintChip.AddComponent<ScreenElement>();
        _hint = Text(_hintChip, "Controls Hint", ControlsHint, HintFont, TextAlign.Center, s_dim);
        _hintSecond = Text(_hintChip, "Controls Hint 2", "", HintFont, TextAlign.Center, s_dim);
        _startLine = Text(_hintChip, "Start Line", StartLine, StartFont, TextAlign.Center, s_heading);
        // The window's bottom-right corner holds the version, so a player reporting a problem can say which build.
        var version = Text(_titleRoot, "Version", "v" + BuildInfo.Version, VersionFont, TextAlign.Right, s_dim);
        Place(version, new Vector2(1f, 0f), new Vector2(-16f, 10f), new Vector2(210f, VersionFont * 1.25f));
    }

    public const float VersionFont = 48f;

    public const float HintFont = 46f;
    public const float StartFont = 62f;
    public const float TitleHintWidth = 1600f;
    public const float NameChipWidth = 1250f;
    public const float NameChipHeight = 220f;
    public const float NamedChipHeight = 260f;

    /// <summary>Share of the window's height above which the title's name chip ends, at every size: the save notice goes under it.</summary>
    public const float NameChipEndShare = 0.26f;
    public const float FarmNameFont = 60f;

    /// <summary>The title screen's design area in wide and in tall windows; it is fitted into the window whole.</summary>
    public static readonly Vector2 TitleAreaWide = new(1650f, 1100f);
    public static readonly Vector2 TitleAreaTall = new(1100f, 1700f);

    private SceneObject _titleArea = null!;
    private SceneObject _nameChip = null!;
    private SceneObject _hintChip = null!;
    private UIText _hint = null!;
    private UIText _hintSecond = null!;
    private UIText _startLine = null!;
    private UIText? _farmLine;

    /// <summary>Screen pixels kept between a page and the overlay's lines under it.</summary>
    public const float ReserveGap = 6f;

    /// <summary>Screen pixels the frame-rate overlay's lines take at the bottom centre; the title's hint keeps above them.</summary>
    public const float FrameRateOverlayPx = 64f;

    private void LayoutTitle()
    {
        bool tall = Portrait;
        var area = tall ? TitleAreaTall : TitleAreaWide;
        Fit(area);
        RectTransform.Of(_titleArea).SizeDelta = area;
        float lift = 0f;
        if (Settings.ShowFrameRate)
        {
            var world = World.Current;
            float scale = MathF.Min(world.ScreenWidth / (area.X / WindowShare), world.ScreenHeight / (area.Y / WindowShare));
            float below = (world.ScreenHeight - area.Y * scale) * 0.5f;
            lift = MathF.Max(0f, FrameRateOverlayPx - below) / scale;
        }
        RectTransform.Of(_hintChip).AnchoredPosition = new Vector2(0f, lift);
        float chipWidth = tall ? area.X : TitleHintWidth;
        float nameWidth = MathF.Min(NameChipWidth, area.X);
        RectTransform.Of(_nameChip).SizeDelta = new Vector2(nameWidth, _farmLine is null ? NameChipHeight : NamedChipHeight);
        if (_farmLine is not null) _farmLine.FontSize = MenuText.FitFont(_farmLine.Text, nameWidth - 80f, FarmNameFont);
        int cut = ControlsHint.IndexOf(" \u00B7 ", StringComparison.Ordinal);
        if (tall && cut > 0)
        {
            _hint.Text = ControlsHint[..cut];
            _hintSecond.Text = ControlsHint[(cut + 3)..];
            _hintSecond.SceneObject.SetActive(true);
            RectTransform.Of(_hintChip).SizeDelta = new Vector2(chipWidth, 310f);
            Place(_hint, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(chipWidth - 80f, 80f));
            Place(_hintSecond, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(chipWidth - 80f, 80f));
        }
        else
        {
            _hint.Text = ControlsHint;
            _hintSecond.SceneObject.SetActive(false);
            RectTransform.Of(_hintChip).SizeDelta = new Vector2(chipWidth, 230f);
            Place(_hint, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(chipWidth - 80f, 80f));
        }
        float inside = chipWidth - 80f;
        _hint.FontSize = MenuText.FitFont(_hint.Text, inside, HintFont);
        _hintSecond.FontSize = MenuText.FitFont(_hintSecond.Text, inside, HintFont);
        _startLine.FontSize = MenuText.FitFont(StartLine, inside, StartFont);
        Place(_startLine, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(inside, 100f));
    }

    private void BuildMenu()
    {
        _menuRoot = Child(SceneObject, "Menu");
        RectTransform.Of(_menuRoot).Stretch();
        // Full-screen and hit by presses: nothing under the menu is clicked while it is open.
        _menuRoot.AddComponent<UIImage>().Color = s_shade;

        _panel = Child(_menuRoot, "Panel");
        RectTransform.Of(_panel).AnchorAt(new Vector2(0.5f, 0.5f));
        _panel.AddComponent<ScreenElement>();
        var panelImage = _panel.AddComponent<UIImage>();
        panelImage.Color = s_panel;
        panelImage.CornerRadius = 36f;

        _title = Text(_panel, "Page Title", "", TitleFont, TextAlign.Center, s_heading);
        Place(_title, new Vector2(0.5f, 1f), new Vector2(0f, -Margin * 0.5f), new Vector2(800f, TitleHeight));
        _focusNote = Text(_panel, "Focus Note", "", NoteFont, TextAlign.Center, s_heading);
        _focusNote.SceneObject.SetActive(false);
        _note = Text(_panel, "Page Note", "", NoteFont, TextAlign.Center, s_dim);
        _note.SceneObject.SetActive(false);

        for (int i = 0; i < MaxRows; i++) _rows[i] = BuildRow(i);
    }

    private RowView BuildRow(int index)
    {
        var root = Child(_panel, "Row " + index);
        var rect = RectTransform.Of(root);
        rect.AnchorAt(new Vector2(0f, 1f));
        var back = root.AddComponent<UIImage>();
        back.CornerRadius = 22f;
        var button = root.AddComponent<UIButton>();
        button.AddListener(() => Activate(index));

        var label = Text(root, "Label", "", 50f, TextAlign.Left, s_text);
        var value = Text(root, "Value", "", 50f, TextAlign.Right, s_text);
        var less = ArrowButton(root, "Less", "<", () => Adjust(index, -1));
        var more = ArrowButton(root, "More", ">", () => Adjust(index, 1));
        root.SetActive(false);
        return new RowView(root, back, label, value, less, more);
    }

    private SceneObject ArrowButton(SceneObject row, string name, string glyph, Action onClick)
    {
        var obj = Child(row, name);
        var image = obj.AddComponent<UIImage>();
        image.Color = new Color(1f, 1f, 1f, 0.12f);
        image.CornerRadius = 16f;
        obj.AddComponent<UIButton>().AddListener(onClick);
        var text = Text(obj, "Glyph", glyph, 50f, TextAlign.Center, s_text);
        RectTransform.Of(text.SceneObject).Stretch();
        return obj;
    }

    private sealed class RowView(SceneObject root, UIImage back, UIText label, UIText value, SceneObject less, SceneObject more)
    {
        public SceneObject Root => root;
        public UIText Value => value;
        public UIText Label => label;
        public bool Selected { get; private set; }

        public void Show(MenuRow row, MenuScreen screen, bool selected)
        {
            Selected = selected;
            float w = RectTransform.Of(root).SizeDelta.X, h = RectTransform.Of(root).SizeDelta.Y;
            const float pad = 30f;
            bool box = row.Selectable;
            back.Color = !box ? Color.Clear : selected ? s_selected : s_row;
            back.RaycastTarget = box;
            var textColor = box && selected ? s_selectedText : row.Kind == MenuRowKind.Heading ? s_heading : s_text;

            string valueText = row.Value?.Invoke() ?? "";
            bool arrows = row.Kind == MenuRowKind.Option;
            float inner = w - pad * 2f;
            float labelWidth = valueText.Length == 0 ? inner : inner * screen.LabelShare;
            float valueWidth = inner - labelWidth - (arrows ? ArrowWidth * 2f + 20f : 0f);

            string labelText = row.Shown;
            label.Text = labelText;
            label.Color = textColor;
            label.Align = row.Kind == MenuRowKind.Button && valueText.Length == 0 ? TextAlign.Center : TextAlign.Left;
            label.FontSize = MenuText.FitFont(labelText, labelWidth, screen.FontSize);
            Place(label, new Vector2(0f, 0.5f), new Vector2(pad, 0f), new Vector2(labelWidth, h));

            value.Text = valueText;
            value.Color = row.Kind == MenuRowKind.Line ? (selected ? s_selectedText : s_dim) : textColor;
            value.Align = arrows ? TextAlign.Center : TextAlign.Right;
            value.FontSize = MenuText.FitFont(valueText, MathF.Max(1f, valueWidth), screen.FontSize);
            float valueRight = pad + (arrows ? ArrowWidth + 10f : 0f);
            Place(value, new Vector2(1f, 0.5f), new Vector2(-valueRight, 0f), new Vector2(MathF.Max(1f, valueWidth), h));

            less.SetActive(arrows);
            more.SetActive(arrows);
            if (!arrows) return;
            var arrowSize = new Vector2(ArrowWidth, h - 16f);
            Place(more, new Vector2(1f, 0.5f), new Vector2(-pad * 0.5f, 0f), arrowSize);
            Place(less, new Vector2(1f, 0.5f), new Vector2(-(valueRight + valueWidth + 10f), 0f), arrowSize);
        }
    }

    private static SceneObject Child(SceneObject parent, string name) => new(name, parent.Transform);

    private static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color, float corner)
    {
        var obj = Child(parent, name);
        var rect = RectTransform.Of(obj);
        rect.AnchorAt(anchor);
        rect.AnchoredPosition = offset;
        rect.SizeDelta = size;
        var image = obj.AddComponent<UIImage>();
        image.Color = color;
        image.CornerRadius = corner;
        // Decoration: a click on the title still reaches the start area underneath.
        image.RaycastTarget = false;
        return obj;
    }

    private static UIText Text(SceneObject parent, string name, string text, float size, TextAlign align, Color color)
    {
        var obj = Child(parent, name);
        RectTransform.Of(obj).Stretch();
        var label = obj.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = size;
        label.Align = align;
        label.Color = color;
        return label;
    }

    private static void Place(Component c, Vector2 anchor, Vector2 offset, Vector2 size) => Place(c.SceneObject, anchor, offset, size);

    private static void Place(SceneObject obj, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rect = RectTransform.Of(obj);
        rect.AnchorAt(anchor);
        rect.AnchoredPosition = offset;
        rect.SizeDelta = size;
    }
}
