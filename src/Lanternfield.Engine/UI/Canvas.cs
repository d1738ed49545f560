using System.Numerics;
using Lanternfield.Engine.Cameras;

namespace Lanternfield.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over the 3D view, filling the screen.</summary>
    Overlay,
    /// <summary>Placed at the object's world position and projected through the main camera each frame.</summary>
    World,
}

/// <summary>
/// The root of a UI hierarchy. Overlay canvases fill the screen and scale their canvas units by
/// <see cref="ScaleFactor"/>; world canvases sit at their object's world position, face the screen (their
/// object's rotation is ignored, its scale applies) and shrink with distance. Overlay canvases draw above world ones; within each group a higher
/// <see cref="SortOrder"/> draws on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    public RenderMode RenderMode { get; set; } = RenderMode.Overlay;

    public int SortOrder { get; set; }

    /// <summary>The screen size the layout was designed for, in canvas units.</summary>
    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>0 scales with the width, 1 with the height, between blends the two on a log scale.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Overlay canvases: the player's UI scale, multiplying the fit to the screen (1 leaves it).</summary>
    public float UserScale { get; set; } = 1f;

    /// <summary>
    /// World canvases: not drawn (nor hit) while crossing the screen's edge, lying under an overlay
    /// <see cref="ScreenElement"/>, or overlapping another yielding world canvas that goes first (a higher
    /// <see cref="SortOrder"/>, then the nearer one), so a label is never cut off or covered.
    /// </summary>
    public bool YieldToOverlay { get; set; }

    /// <summary>
    /// World canvases: while any part is on screen, the whole label is shifted inside the screen's edge (at most
    /// by what sticks out), so a sign cut by the edge stays readable there instead of being left out.
    /// </summary>
    public bool KeepInsideScreen { get; set; }

    /// <summary>World canvases: the fewest screen pixels per canvas unit, so far labels stay readable.</summary>
    public float MinScaleFactor { get; set; }

    /// <summary>Left out of this frame's drawing by <see cref="YieldToOverlay"/>.</summary>
    public bool Yielded
    {
        get
        {
            _ui?.PlaceCanvasesIfStale();
            return YieldedState;
        }
    }

    internal bool YieldedState { get; set; }

    private UiSystem? _ui;

    /// <summary>World canvases: world units per canvas unit at the object's scale of 1.</summary>
    public float WorldScale { get; set; } = 0.01f;

    /// <summary>
    /// Screen pixels per canvas unit. Overlay: from the reference resolution and the current screen size;
    /// world: at the canvas's current distance from the main camera (0 when behind it).
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            if (RenderMode == RenderMode.Overlay)
                return ComputeScaleFactor(new Vector2(Screen.Width, Screen.Height), ReferenceResolution, MatchWidthOrHeight) * OverlayUserScale;
            return TryGetRootFrame(out var f) ? f.PixelScale : 0f;
        }
    }

    /// <summary>
    /// exp(lerp(ln(w / refW), ln(h / refH), match)): at a match of 0.5 a portrait 1080×1920 design keeps its
    /// proportions on a 1280×720 landscape window (factor 2/3) and on a 720×1280 portrait one (also 2/3).
    /// </summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float logW = MathF.Log(screen.X / reference.X);
        float logH = MathF.Log(screen.Y / reference.Y);
        float m = MathUtil.Clamp01(match);
        return MathF.Exp(logW + (logH - logW) * m);
    }

    private float OverlayUserScale => float.IsFinite(UserScale) && UserScale > 0f ? UserScale : 1f;

    protected internal override void Awake() => RectTransform.Of(SceneObject);

    protected internal override void OnEnable()
    {
        _ui = World.Current.Ui;
        _ui.Add(this);
    }

    protected internal override void OnDisable() => World.Current.Ui.Remove(this);

    internal override void OnDestroyedInternal() => World.Current.Ui.Remove(this);

    /// <summary>Depth from the main camera for world canvases (far ones draw first); 0 for overlay.</summary>
    internal float Depth
    {
        get
        {
            if (RenderMode == RenderMode.Overlay) return 0f;
            var cam = Camera.Main;
            return cam is null ? 0f : cam.WorldToScreenPoint(Transform.Position).Z;
        }
    }

    /// <summary>The canvas's own rectangle on screen; false when a world canvas is behind the camera.</summary>
    internal bool TryGetRootFrame(out UiFrame frame)
    {
        float w = Screen.Width, h = Screen.Height;
        if (RenderMode == RenderMode.Overlay)
        {
            frame = UiFrame.FullScreen(w, h, ComputeScaleFactor(new Vector2(w, h), ReferenceResolution, MatchWidthOrHeight) * OverlayUserScale);
            return true;
        }

        frame = default;
        var cam = Camera.Main;
        if (cam is null || h <= 0) return false;
        var p = cam.WorldToScreenPoint(Transform.Position);
        if (p.Z < cam.NearClip) return false;
        // The projection widens the view on a portrait screen; labels must shrink with it.
        float tan = MathF.Tan(cam.VerticalFieldOfView(w / h) * 0.5f * MathUtil.Deg2Rad);
        float pixelsPerWorldUnit = h / (2f * p.Z * tan);
        var rt = RectTransform.Of(SceneObject);
        var root = new UiFrame { ToScreen = Matrix3x2.Identity, Scale = Vector2.One, PixelScale = MathF.Max(WorldScale * pixelsPerWorldUnit, MinScaleFactor) };
        frame = UiFrame.Place(rt, rt.SizeDelta * root.PixelScale, new Vector2(p.X, p.Y), root, rotate: false);
        if (KeepInsideScreen) frame.ToScreen *= Matrix3x2.CreateTranslation(InsideScreen(frame.Bounds, w, h));
        return true;
    }

    /// <summary>How far to move <paramref name="r"/> so it lies inside a screen of <paramref name="w"/> × <paramref name="h"/>; nothing when it is wholly off it.</summary>
    internal static Vector2 InsideScreen(UiRect r, float w, float h)
    {
        if (r.X >= w || r.Y >= h || r.X + r.Width <= 0f || r.Y + r.Height <= 0f) return Vector2.Zero;
        return new Vector2(Shift(r.X, r.Width, w), Shift(r.Y, r.Height, h));
    }

    // Too big for the screen: its start edge goes to the screen's.
    private static float Shift(float start, float size, float screen) =>
        start < 0f || size >= screen ? -start : MathF.Min(0f, screen - (start + size));
}
