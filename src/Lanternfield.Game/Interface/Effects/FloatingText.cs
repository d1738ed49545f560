using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.UI;

namespace Lanternfield.Game.Interface;

/// <summary>
/// Short lines of text that appear at a point of the world (or over a moving object), rise and fade:
/// "−3" over the player after a loss in the dark, "Axe level 2" over a station after a purchase. A fixed
/// set of labels is made once and reused, oldest first, so showing one allocates nothing.
/// </summary>
public sealed class FloatingText : Behaviour
{
    public const int Capacity = 8;
    public const float DefaultLifetime = 1.2f;
    /// <summary>World units per second.</summary>
    public const float RiseSpeed = 1.1f;
    public const float FontSize = 72f;
    /// <summary>World units per canvas unit.</summary>
    public const float WorldScale = 0.01f;
    /// <summary>Height of a line's box: its bottom edge is this far below its anchor, halved.</summary>
    public const float BoxHeight = FontSize * 1.3f;
    /// <summary>Screen pixels kept between a line and the top of the screen or a HUD block over it.</summary>
    public const float CeilingMargin = 4f;
    /// <summary>
    /// The dark chip under each line, as the HUD's: a yellow "Truck level 2" straight on the grass or the wheat was
    /// hard to read. It fades with its line.
    /// </summary>
    public static readonly Color ChipColor = new(0.1f, 0.12f, 0.1f, 0.55f);
    public const float ChipHeight = FontSize * 1.15f;

    private readonly Slot[] _slots = new Slot[Capacity];
    private int _next;

    private sealed class Slot
    {
        public SceneObject Root = null!;
        public UIText Label = null!;
        public UIImage Chip = null!;
        public Transform? Follow;
        public Vector3 Anchor;
        public float Age;
        public float Lifetime;
        public Color Color;
        public bool Live;
        /// <summary>At or above zero: the anchor is the top of something this wide that the line must clear on screen.</summary>
        public float ClearRadius = -1f;
    }

    private readonly List<Engine.UI.UiRect> _blocks = new(16);

    // The scene's own; a replaced scene's copy is gone with it.
    private static readonly SceneSlot<FloatingText?> s_current = new();

    private static FloatingText? s_instance
    {
        get => s_current.Value;
        set => s_current.Value = value;
    }

    /// <summary>The scene's floating text, or null when it has none.</summary>
    public static FloatingText? Instance =>
        s_instance is { IsAlive: true } f && ReferenceEquals(f._world, World.CurrentOrNull) ? f : null;

    private World? _world;

    protected override void Awake()
    {
        s_instance = this;
        _world = World.Current;
        for (int i = 0; i < Capacity; i++)
        {
            var root = new SceneObject("Floating Text " + i, Transform);
            root.AddComponent(new Canvas { RenderMode = RenderMode.World, WorldScale = WorldScale, YieldToOverlay = true, SortOrder = 10 });
            RectTransform.Of(root).SizeDelta = new Vector2(600f, BoxHeight);
            // Made first, so it is drawn under the text.
            var chipObject = new SceneObject("Chip", root.Transform);
            var chipRect = RectTransform.Of(chipObject);
            chipRect.AnchorAt(new Vector2(0.5f, 0.5f));
            chipRect.SizeDelta = new Vector2(0f, ChipHeight);
            var chip = chipObject.AddComponent(new UIImage { Color = ChipColor, CornerRadius = ChipHeight * 0.5f, RaycastTarget = false });
            var textObject = new SceneObject("Text", root.Transform);
            RectTransform.Of(textObject).Stretch();
            var label = textObject.AddComponent(new UIText { FontSize = FontSize, Align = TextAlign.Center });
            chipObject.AddComponent(new ChipFit { _text = label });
            root.SetActive(false);
            _slots[i] = new Slot { Root = root, Label = label, Chip = chip };
        }
    }


    /// <summary>Lines now showing.</summary>
    public int LiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _slots.Length; i++) if (_slots[i] is { Live: true }) n++;
            return n;
        }
    }

    /// <summary>The text of the line shown most recently, or null.</summary>
    public string? Latest => _slots[(_next + Capacity - 1) % Capacity] is { Live: true } s ? s.Label.Text : null;

    /// <summary>
    /// Shows <paramref name="text"/> at <paramref name="at"/>, or at <paramref name="follow"/> plus
    /// <paramref name="at"/> while that object lives. Pass a text built once, not one built per frame.
    /// </summary>
    public void Show(string text, Vector3 at, Color color, Transform? follow = null, float lifetime = DefaultLifetime) =>
        Show(text, at, -1f, color, follow, lifetime);

    /// <summary>
    /// Shows <paramref name="text"/> with its bottom edge above, on screen, whatever tops out at <paramref name="top"/>
    /// with <paramref name="radius"/> of width (a hat's brim): from the camera's steep view the far side of a wide
    /// thing reaches higher up the screen than its top, and a line anchored just above it would start behind it.
    /// </summary>
    public void ShowAbove(string text, Vector3 top, float radius, Color color, Transform? follow = null, float lifetime = DefaultLifetime) =>
        Show(text, top, MathF.Max(0f, radius), color, follow, lifetime);

    private void Show(string text, Vector3 at, float clearRadius, Color color, Transform? follow, float lifetime)
    {
        var s = _slots[_next];
        _next = (_next + 1) % Capacity;
        s.Follow = follow;
        s.Anchor = at;
        s.Age = 0f;
        s.Lifetime = MathF.Max(0.05f, lifetime);
        s.Color = color;
        s.Live = true;
        s.ClearRadius = clearRadius;
        s.Label.Text = text;
        s.Label.Color = color;
        s.Chip.Color = ChipColor;
        Place(s);
        s.Root.SetActive(true);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _slots.Length; i++)
        {
            var s = _slots[i];
            if (!s.Live) continue;
            s.Age += dt;
            if (s.Age >= s.Lifetime || (s.Follow is not null && !s.Follow.SceneObject.IsAlive))
            {
                s.Live = false;
                s.Root.SetActive(false);
                continue;
            }
            Place(s);
            // Full strength for the first half, then fade out.
            float t = s.Age / s.Lifetime;
            float alpha = t < 0.5f ? 1f : 1f - (t - 0.5f) * 2f;
            s.Label.Color = s.Color with { A = s.Color.A * alpha };
            s.Chip.Color = ChipColor with { A = ChipColor.A * alpha };
        }
    }

    private void Place(Slot s)
    {
        var basePoint = s.Follow is not null ? s.Follow.Position + s.Anchor : s.Anchor;
        var camera = Camera.Main;
        if (s.ClearRadius >= 0f && camera is not null) basePoint = AboveOnScreen(camera, basePoint, s.ClearRadius);
        s.Root.Transform.Position = basePoint + new Vector3(0f, RiseSpeed * s.Age, 0f);
        if (camera is not null && s.Age > 0f) StopUnderCeiling(camera, s, basePoint);
    }

    /// <summary>
    /// The anchor that puts a line's bottom edge just above the highest point on screen of a disc of
    /// <paramref name="radius"/> at <paramref name="top"/>. Moving along the camera's up keeps the depth, so
    /// world units there are the line's own units: half its box lifts its bottom edge to the point.
    /// </summary>
    public static Vector3 AboveOnScreen(Camera camera, Vector3 top, float radius)
    {
        var away = camera.Transform.Forward with { Y = 0f };
        var far = away.LengthSquared() > 1e-6f ? top + Vector3.Normalize(away) * radius : top;
        var highest = camera.WorldToScreenPoint(far).Y > camera.WorldToScreenPoint(top).Y ? far : top;
        return highest + camera.Transform.Up * (BoxHeight * 0.5f * WorldScale + 0.12f);
    }

    /// <summary>A rising line stops where its box would run off the top of the screen or under a HUD block above it.</summary>
    private void StopUnderCeiling(Camera camera, Slot s, Vector3 basePoint)
    {
        var box = RectTransform.Of(s.Root).ScreenRect;
        if (box.Height <= 0f) return;
        float ceiling = Screen.Height - CeilingMargin;
        _blocks.Clear();
        World.Current.Ui.CollectBlocks(_blocks, keepClearOnly: false);
        for (int i = 0; i < _blocks.Count; i++)
        {
            var b = _blocks[i];
            // Only blocks over the line's column that it would rise into.
            if (b.X >= box.X + box.Width || b.X + b.Width <= box.X || b.Y < box.Y) continue;
            ceiling = MathF.Min(ceiling, b.Y - CeilingMargin);
        }
        float over = box.Y + box.Height - ceiling;
        if (over <= 0f) return;
        float perUnit = camera.WorldToScreenPoint(basePoint + Vector3.UnitY).Y - camera.WorldToScreenPoint(basePoint).Y;
        if (perUnit <= 1e-3f) return;
        float rise = MathF.Max(0f, RiseSpeed * s.Age - over / perUnit);
        s.Root.Transform.Position = basePoint + new Vector3(0f, rise, 0f);
    }
}
