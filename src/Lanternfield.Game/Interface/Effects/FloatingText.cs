using System.Numerics;
using Lanternfield.Engine;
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

    private readonly Slot[] _slots = new Slot[Capacity];
    private int _next;

    private sealed class Slot
    {
        public SceneObject Root = null!;
        public UIText Label = null!;
        public Transform? Follow;
        public Vector3 Anchor;
        public float Age;
        public float Lifetime;
        public Color Color;
        public bool Live;
    }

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
            RectTransform.Of(root).SizeDelta = new Vector2(600f, FontSize * 1.3f);
            var textObject = new SceneObject("Text", root.Transform);
            RectTransform.Of(textObject).Stretch();
            var label = textObject.AddComponent(new UIText { FontSize = FontSize, Align = TextAlign.Center });
            root.SetActive(false);
            _slots[i] = new Slot { Root = root, Label = label };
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
    public void Show(string text, Vector3 at, Color color, Transform? follow = null, float lifetime = DefaultLifetime)
    {
        var s = _slots[_next];
        _next = (_next + 1) % Capacity;
        s.Follow = follow;
        s.Anchor = at;
        s.Age = 0f;
        s.Lifetime = MathF.Max(0.05f, lifetime);
        s.Color = color;
        s.Live = true;
        s.Label.Text = text;
        s.Label.Color = color;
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
        }
    }

    private static void Place(Slot s)
    {
        var basePoint = s.Follow is not null ? s.Follow.Position + s.Anchor : s.Anchor;
        s.Root.Transform.Position = basePoint + new Vector3(0f, RiseSpeed * s.Age, 0f);
    }
}
