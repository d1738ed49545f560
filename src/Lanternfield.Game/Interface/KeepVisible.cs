using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Tutorial;

namespace Lanternfield.Game.Interface;

/// <summary>
/// What the HUD must never cover: the player and, while the tutorial runs, the spot its arrow points at.
/// HUD blocks that can move ask it whether a place on screen is free.
/// </summary>
public sealed class KeepVisible : Behaviour
{
    /// <summary>Half-sizes, in pixels, of the screen spots kept clear around the player's chest and the target.</summary>
    public const float PlayerHalfSize = 12f;
    public const float TargetHalfSize = 8f;
    public static readonly Vector3 PlayerChest = new(0f, 1f, 0f);

    public Transform? _player;
    public TutorialStateMachine? _tutorial;

    private readonly List<UiRect> _blocks = new(16);

    // The scene's own; a replaced scene's copy is gone with it.
    private static readonly SceneSlot<KeepVisible?> s_instance = new();

    public static KeepVisible? Instance
    {
        get => s_instance.Value;
        private set => s_instance.Value = value;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnEnable() => Instance = this;

    /// <summary>The spots on screen that must stay visible now; false for one that is not on screen.</summary>
    public bool TryGetSpot(int i, out UiRect spot)
    {
        spot = default;
        var cam = Camera.Main;
        if (cam is null) return false;
        if (i == 0)
        {
            if (_player is null || !_player.SceneObject.IsAlive) return false;
            var chest = cam.WorldToScreenPoint(_player.Position + PlayerChest);
            if (chest.Z <= 0f) return false;
            spot = Around(chest.X, chest.Y, chest.X, chest.Y, PlayerHalfSize);
            return true;
        }
        if (!TryGetTarget(_tutorial, out var at)) return false;
        var ground = cam.WorldToScreenPoint(at);
        if (ground.Z <= 0f) return false;
        // The bobbing arrow floats above the target and is what the player looks for: keep it clear too.
        var top = ground;
        if (_tutorial?.Arrow is { ActiveInHierarchy: true } arrow)
        {
            var a = cam.WorldToScreenPoint(arrow.Transform.Position + ArrowTop);
            if (a.Z > 0f) top = a;
        }
        spot = Around(MathF.Min(ground.X, top.X), MathF.Min(ground.Y, top.Y),
            MathF.Max(ground.X, top.X), MathF.Max(ground.Y, top.Y), TargetHalfSize);
        return true;
    }

    /// <summary>How far above its pivot the arrow's tail reaches.</summary>
    public static readonly Vector3 ArrowTop = new(0f, 1f, 0f);

    private static UiRect Around(float minX, float minY, float maxX, float maxY, float half) =>
        new(minX - half, minY - half, maxX - minX + 2f * half, maxY - minY + 2f * half);

    public const int SpotCount = 2;

    /// <summary>
    /// Where the running tutorial's step points: the off-screen pointer's target (each step sets it), else
    /// the spot under the 3D arrow.
    /// </summary>
    public static bool TryGetTarget(TutorialStateMachine? tutorial, out Vector3 at)
    {
        at = default;
        if (tutorial is not { IsRunning: true } t) return false;
        if (t.IndicatorPointer?.target is { IsAlive: true } target)
        {
            at = target.Transform.Position;
            return true;
        }
        if (t.Arrow is not { ActiveInHierarchy: true } arrow) return false;
        at = arrow.Transform.Position - t.Offset;
        return true;
    }

    /// <summary><paramref name="rect"/> covers none of the spots and, leaving out <paramref name="self"/>, no other HUD block.</summary>
    public bool IsFree(UiRect rect, SceneObject self)
    {
        if (CoversSpot(rect)) return false;
        _blocks.Clear();
        World.Current.Ui.CollectBlocks(_blocks, except: self);
        for (int i = 0; i < _blocks.Count; i++)
            if (_blocks[i].Overlaps(rect)) return false;
        return true;
    }

    public bool CoversSpot(UiRect rect)
    {
        for (int i = 0; i < SpotCount; i++)
            if (TryGetSpot(i, out var spot) && rect.Overlaps(spot, 0f)) return true;
        return false;
    }
}

/// <summary>
/// A top-edge HUD block that moves to the mirror place on the bottom edge while it would cover the player
/// or the tutorial's target, and back once its own place is free again.
/// </summary>
public sealed class DockFlip : Behaviour
{
    private RectTransform _rect = null!;
    private Vector2 _anchorMin, _anchorMax, _pivot, _position;

    public bool AtBottom { get; private set; }

    protected override void Awake()
    {
        _rect = RectTransform.Of(SceneObject);
        _anchorMin = _rect.AnchorMin;
        _anchorMax = _rect.AnchorMax;
        _pivot = _rect.Pivot;
        _position = _rect.AnchoredPosition;
    }

    protected override void LateUpdate()
    {
        if (KeepVisible.Instance is not { } keep) return;
        // Others (the centring bar) may move it along the edge; the edge alone is ours.
        _position.X = _rect.AnchoredPosition.X;
        var home = Place(false);
        if (!AtBottom)
        {
            if (keep.CoversSpot(home) && keep.IsFree(Place(true), SceneObject)) AtBottom = true;
        }
        else if (keep.IsFree(home, SceneObject)) AtBottom = false;
        Place(AtBottom);
    }

    /// <summary>Puts the block at its top (or mirrored bottom) place and returns where that is on screen.</summary>
    public UiRect Place(bool bottom)
    {
        if (!bottom)
        {
            _rect.AnchorMin = _anchorMin;
            _rect.AnchorMax = _anchorMax;
            _rect.Pivot = _pivot;
            _rect.AnchoredPosition = _position;
        }
        else
        {
            _rect.AnchorMin = new Vector2(_anchorMin.X, 1f - _anchorMax.Y);
            _rect.AnchorMax = new Vector2(_anchorMax.X, 1f - _anchorMin.Y);
            _rect.Pivot = new Vector2(_pivot.X, 1f - _pivot.Y);
            _rect.AnchoredPosition = new Vector2(_position.X, -_position.Y);
        }
        return _rect.ScreenRect;
    }
}
