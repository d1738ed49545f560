/*
 * Runs a burst in three timed stages over one set of reused icons: spread, flight, pulse. Start
 * collects the icons from the children of vfxImageParent and must run before PlayCollectVfx, which
 * resets them, starts the spread tweens and hands over to the FlyIn routine. FlyIn waits out the
 * spread, moves the icons under targetRect and then starts the pulses, which chain themselves
 * through tween callbacks and counter.
 */
using System.Numerics;
using CorvaneUtility;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.Tweening;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Interface;

/// <summary>
/// Reward burst: icons spring out from a world object's screen point with a random spin, fly into a HUD
/// element, and the target icon and text then pulse three times.
/// </summary>
public sealed class UiCollectableVfx : Behaviour
{
    public const int Pulses = 3;
    public const float PulseScale = 1.5f;
    public const float PulseTime = 0.1f;

    public float minTimeToSpread = 0.4f;
    public float maxTimeToSpread = 0.8f;
    public Ease type = Ease.OutCubic;
    public IWait? flowDelay;
    public RectTransform? targetRect;
    public RectTransform? vfxImageParent;
    public Transform? collectableIcon;
    public Transform? collectableTmp;
    public List<RectTransform> vfxImages = new();
    public Transform? worldTarget;
    public Camera? mainCamera;
    public Color uColor;
    public int counter;

    private Action _pulseBack = null!;
    private Action _pulseEnd = null!;
    /// <summary>
    /// Parallel to vfxImages: entry i hides icon i, and FlyIn indexes both with the same i, so the
    /// two lists must be filled and cleared together.
    /// </summary>
    private readonly List<Action> _hideIcon = new();

    protected override void Awake()
    {
        _pulseBack = PulseBack;
        _pulseEnd = PulseEnd;
    }

    protected override void Start()
    {
        vfxImages.Clear();
        _hideIcon.Clear();
        if (vfxImageParent is not null)
        {
            var parent = vfxImageParent.Transform;
            for (int i = 0; i < parent.ChildCount; i++)
            {
                var icon = RectTransform.Of(parent.GetChild(i).SceneObject);
                vfxImages.Add(icon);
                var obj = icon.SceneObject;
                _hideIcon.Add(() => obj.SetActive(false));
            }
        }
        // Matches the longest spread a tween can draw, so FlyIn takes over once the slowest icon
        // is due. Built once: a later change of maxTimeToSpread reaches the tweens but not this
        // wait.
        flowDelay = Wait.Seconds(maxTimeToSpread);
        if (FxService.Exists) mainCamera = FxService.Instance!.mainCamera;
        else
        {
            VantorinLogs.FxMissing();
            mainCamera = Camera.Main;
        }
        // Tints are 0..1 here; the UI clamps channels when drawing, so this draws as plain white.
        uColor = new Color(255f, 255f, 255f, 255f);
    }

    /// <summary>Plays the burst once; a new call stops a running one and starts over.</summary>
    public void PlayCollectVfx()
    {
        StopAllRoutines();
        if (vfxImageParent is null) return;
        PlaceBurstPoint();

        var parent = vfxImageParent.Transform;
        for (int i = 0; i < vfxImages.Count; i++)
        {
            var icon = vfxImages[i];
            // Stopping the routine does not stop its tweens: an old flight would keep pulling the
            // icon and hide it in the middle of the new burst.
            Tween.CancelAll(icon.SceneObject);
            // FlyIn left the icon under targetRect, so it must come back before its position is
            // zeroed, or zero would mean the target.
            icon.Transform.SetParent(parent, keepWorld: false);
            icon.AnchoredPosition = Vector2.Zero;
        }

        var random = World.Current.Random;
        for (int i = 0; i < vfxImages.Count; i++)
        {
            var icon = vfxImages[i];
            icon.SceneObject.SetActive(true);
            icon.Transform.SetAsLastSibling();
            if (icon.GetComponent<UIGraphic>() is { } image) image.Color = uColor;
            var d = random.InsideUnitCircle();
            int a = random.Range(300, 500);
            int r = random.Range(-100, 100);
            float t = random.Range(minTimeToSpread, maxTimeToSpread);
            // With d inside the unit circle, a sets the reach: d = (0.6, 0) and a = 400 end 240
            // units to the right.
            Tween.MoveAnchored(icon, icon.AnchoredPosition + d * a, t).SetEase(type).SetIgnoreTimeScale();
            Tween.RotateLocal(icon.Transform, new Vector3(0f, 0f, r), t).SetEase(type).SetIgnoreTimeScale();
        }

        StartRoutine(FlyIn());
    }

    /// <summary>
    /// When a reference is missing or the conversion fails, the parent keeps its last position and
    /// the burst plays from there.
    /// </summary>
    private void PlaceBurstPoint()
    {
        if (vfxImageParent is null || worldTarget is null || !IsLive(mainCamera)) return;
        var p = mainCamera!.WorldToScreenPoint(worldTarget.Position);
        if (vfxImageParent.TryScreenPointToAnchored(new Vector2(p.X, p.Y), out var anchored))
            vfxImageParent.AnchoredPosition = anchored;
    }

    private IEnumerator<IWait?> FlyIn()
    {
        // Drawn once for the whole set, so the icons land together and the second wait matches
        // their tweens.
        float flyTime = World.Current.Random.Range(minTimeToSpread, maxTimeToSpread);
        yield return flowDelay ?? Wait.Seconds(maxTimeToSpread);

        if (targetRect is not null)
        {
            for (int i = 0; i < vfxImages.Count; i++)
            {
                var icon = vfxImages[i];
                // Read before the reparent, because anchored positions are relative to the parent;
                // converting the same screen point afterwards keeps the icon from jumping.
                bool placed = icon.TryGetPivotScreenPoint(out var screen);
                icon.Transform.SetParent(targetRect.Transform, keepWorld: false);
                if (placed && icon.TryScreenPointToAnchored(screen, out var anchored)) icon.AnchoredPosition = anchored;
                Tween.MoveAnchored(icon, Vector2.Zero, flyTime).SetEase(type).SetIgnoreTimeScale().OnComplete(_hideIcon[i]);
            }
        }
        yield return Wait.Seconds(flyTime);

        counter = 0;
        Pulse();
    }

    private void Pulse()
    {
        // Only the icon's tween carries a callback, so it drives the chain and the text follows.
        if (collectableIcon is not null) Tween.Scale(collectableIcon, new Vector3(PulseScale), PulseTime).OnComplete(_pulseBack);
        if (collectableTmp is not null) Tween.Scale(collectableTmp, new Vector3(PulseScale), PulseTime);
    }

    private void PulseBack()
    {
        counter++;
        if (collectableIcon is not null) Tween.Scale(collectableIcon, Vector3.One, PulseTime).OnComplete(_pulseEnd);
        if (collectableTmp is not null) Tween.Scale(collectableTmp, Vector3.One, PulseTime);
    }

    private void PulseEnd()
    {
        // PulseBack has already counted this pulse: 1 and 2 start another, 3 ends the chain.
        if (counter < Pulses) Pulse();
    }
}
