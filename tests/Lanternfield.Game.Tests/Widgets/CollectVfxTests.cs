/*
 * Plays the collect effect frame by frame in a small built scene and checks where its icons are on
 * screen, which parent they hang under and how often the target pulses. Rig builds the camera,
 * canvas, icons and effect, and steps once before a test uses them. The tests then call
 * PlayCollectVfx and step 1/60 s frames past or just short of the effect's waits. Positions are
 * compared in screen space, because the icons change parent on the way. The last test covers the
 * separate scale punch in UiEffects.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Tweening;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Tests.Frame;

namespace Lanternfield.Game.Tests.Widgets;

public class CollectVfxTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Owns the test world, so a test must dispose the rig to end it. The fields are filled inside
    /// the scene callback, which is why they start as null!.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public FrameTestWorld T = null!;
        public UiCollectableVfx Vfx = null!;
        public SceneObject WorldTarget = null!;
        public RectTransform Target = null!;
        public Transform Icon = null!;
        public Transform Label = null!;
        public Camera Cam = null!;

        /// <summary>
        /// With the default spread of 0.4 the longest spread is 0.8 s, or 48 frames. The step
        /// counts in the tests are chosen around that number, so changing the default shifts what
        /// they prove.
        /// </summary>
        public Rig(int icons, bool withFx = true, float spread = 0.4f)
        {
            T = new FrameTestWorld(_ =>
            {
                Cam = new SceneObject("Cam") { Tag = "MainCamera" }.AddComponent<Camera>();
                // Leaving this object out is how a test gets a scene without the service; the
                // camera keeps its MainCamera tag either way.
                if (withFx) new SceneObject("Fx").AddComponent(new FxService { mainCamera = Cam });
                WorldTarget = new SceneObject("Crate");
                WorldTarget.Transform.Position = new Vector3(2f, 1f, 10f);

                var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
                var burst = new SceneObject("Burst", canvas.Transform).AddComponent<RectTransform>();
                for (int i = 0; i < icons; i++)
                {
                    var icon = new SceneObject("Icon" + i, burst.Transform);
                    icon.AddComponent<RectTransform>().SizeDelta = new Vector2(40, 40);
                    icon.AddComponent<UIImage>().Sprite = "coin";
                    // Icons start hidden, so finding them active after a play shows that the play
                    // switched them on.
                    icon.SetActive(false);
                }
                Target = new SceneObject("CoinIcon", canvas.Transform).AddComponent<RectTransform>();
                Target.AnchorAt(new Vector2(0f, 1f));
                Target.AnchoredPosition = new Vector2(80f, -60f);
                Icon = Target.Transform;
                Label = new SceneObject("CoinText", canvas.Transform).AddComponent<RectTransform>().Transform;

                Vfx = new SceneObject("Vfx", canvas.Transform).AddComponent(new UiCollectableVfx
                {
                    minTimeToSpread = spread,
                    maxTimeToSpread = spread * 2f,
                    type = Ease.Linear,
                    targetRect = Target,
                    vfxImageParent = burst,
                    collectableIcon = Icon,
                    collectableTmp = Label,
                    worldTarget = WorldTarget.Transform,
                });
            });
            // One frame has to pass before the tests read vfxImages and mainCamera, which they do
            // straight after construction.
            T.Step();
        }

        /// <summary>
        /// Recomputed from the crate's world position on each read, giving the expected origin of
        /// the burst without asking the effect itself.
        /// </summary>
        public Vector2 BurstPoint
        {
            get
            {
                var p = Cam.WorldToScreenPoint(WorldTarget.Transform.Position);
                return new Vector2(p.X, p.Y);
            }
        }

        /// <summary>
        /// Returns NaN when the pivot has no screen point. Comparisons with NaN are false, so both
        /// Near and the "further than 50" checks fail instead of passing by accident.
        /// </summary>
        public static Vector2 ScreenOf(RectTransform r) => r.TryGetPivotScreenPoint(out var p) ? p : new Vector2(float.NaN);

        public void Dispose() => T.Dispose();
    }

    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void IconsBurstFromTheObjectsScreenPointFlyToTheTargetThenItPulsesThreeTimes()
    {
        using var rig = new Rig(icons: 8);
        var vfx = rig.Vfx;
        Assert.Equal(8, vfx.vfxImages.Count);

        vfx.PlayCollectVfx();
        // No step lies between the play and these checks, so the burst parent and icons must be
        // placed at once, within the call.
        Near(rig.BurstPoint, Rig.ScreenOf(vfx.vfxImageParent!));
        foreach (var icon in vfx.vfxImages)
        {
            Assert.True(icon.SceneObject.ActiveSelf);
            Near(rig.BurstPoint, Rig.ScreenOf(icon));
            Assert.Equal(new Lanternfield.Engine.Rendering.Color(255f, 255f, 255f, 255f), icon.GetComponent<UIImage>()!.Color);
        }

        // Spread for 0.4–0.8 s; the fly-in begins after 0.8 s.
        rig.T.Step(45);
        // 45 frames are 0.75 s, just short of the 0.8 s wait: the icons have spread but still
        // belong to the burst parent.
        var spread = vfx.vfxImages.Select(Rig.ScreenOf).ToArray();
        Assert.Contains(spread, p => Vector2.Distance(p, rig.BurstPoint) > 50f);
        Assert.All(vfx.vfxImages, i => Assert.Same(vfx.vfxImageParent!.Transform, i.Transform.Parent));

        // The frame the icons change parent they stay where they were on screen, then set off.
        var before = vfx.vfxImages.Select(Rig.ScreenOf).ToArray();
        // Steps until the first icon changes parent. The guard stops after 30 frames, so a fly-in
        // that never starts leads to a failed check further on rather than an endless loop.
        int guard = 0;
        while (vfx.vfxImages[0].Transform.Parent != rig.Target.Transform && guard++ < 30) rig.T.Step();
        var goal = Rig.ScreenOf(rig.Target);
        for (int i = 0; i < before.Length; i++)
        {
            var now = Rig.ScreenOf(vfx.vfxImages[i]);
            float whole = Vector2.Distance(before[i], goal);
            // Allows a tenth of the whole path plus one pixel, enough for a frame or so of
            // movement. Keeping the local position across the parent change would put the icon
            // somewhere else entirely and exceed this.
            Assert.True(Vector2.Distance(before[i], now) <= whole * 0.1f + 1f, $"icon {i} jumped from {before[i]} to {now}");
        }

        // The pulse has returned to scale one by the end, so its height can only be caught by
        // sampling each frame. 120 frames give the flight and the pulses two seconds to finish.
        float peak = 0f;
        for (int f = 0; f < 120; f++)
        {
            rig.T.Step();
            peak = MathF.Max(peak, rig.Icon.LocalScale.X);
        }
        foreach (var icon in vfx.vfxImages)
        {
            Assert.False(icon.SceneObject.ActiveSelf);
            Assert.Same(rig.Target.Transform, icon.Transform.Parent);
            Assert.Equal(Vector2.Zero, icon.AnchoredPosition);
        }
        Assert.Equal(UiCollectableVfx.Pulses, vfx.counter);
        Assert.Equal(1.5f, peak, 3);
        Assert.Equal(Vector3.One, rig.Icon.LocalScale);
        Assert.Equal(Vector3.One, rig.Label.LocalScale);
    }

    [Fact]
    public void ReplayingMidFlightStartsOverAndTheOldFlyInDoesNotRunOn()
    {
        using var rig = new Rig(icons: 3);
        var vfx = rig.Vfx;
        vfx.PlayCollectVfx();
        // Half a second in, the icons are still spreading and the first fly-in is pending.
        rig.T.Step(30);

        vfx.PlayCollectVfx();
        foreach (var icon in vfx.vfxImages) Near(rig.BurstPoint, Rig.ScreenOf(icon));

        // The first fly-in would have started 0.8 s after the first play.
        rig.T.Step(30);
        // Now 1.0 s after the first play but only 0.5 s after the second. Had the first wait
        // survived, the icons would already be under the target.
        Assert.All(vfx.vfxImages, i => Assert.Same(vfx.vfxImageParent!.Transform, i.Transform.Parent));
        rig.T.Step(150);
        Assert.All(vfx.vfxImages, i => Assert.Same(rig.Target.Transform, i.Transform.Parent));
        // Three and not more: the abandoned run adds no pulses to the count.
        Assert.Equal(3, vfx.counter);
    }

    [Fact]
    public void WithNoIconsItOnlyWaitsAndPulses()
    {
        using var rig = new Rig(icons: 0);
        rig.Vfx.PlayCollectVfx();
        // 40 frames are about 0.67 s, inside the 0.8 s wait, so an empty icon list does not make
        // the pulses come early.
        rig.T.Step(40);
        Assert.Equal(0, rig.Vfx.counter);
        rig.T.Step(200);
        Assert.Equal(3, rig.Vfx.counter);
        Assert.Equal(Vector3.One, rig.Icon.LocalScale);
    }

    [Fact]
    public void WithoutTheEffectsServiceItLogsAndUsesTheMainCamera()
    {
        using var rig = new Rig(icons: 2, withFx: false);
        Assert.Equal(1, rig.T.Log.Count(LogLevel.Info, "Fx service is missing "));
        // The camera must be the one tagged MainCamera, and the burst below has to start from the
        // right point with it.
        Assert.Same(rig.Cam, rig.Vfx.mainCamera);
        rig.Vfx.PlayCollectVfx();
        Near(rig.BurstPoint, Rig.ScreenOf(rig.Vfx.vfxImages[0]));
    }

    [Fact]
    public void IconsSpreadAndFlyOnRealTimeWhileTheGameIsPaused()
    {
        using var rig = new Rig(icons: 2);
        rig.Vfx.PlayCollectVfx();
        Time.TimeScale = 0f;
        // One second of real time outlasts the longest spread of 0.8 s, while game time stands
        // still.
        rig.T.Step(60);
        Assert.All(rig.Vfx.vfxImages, i => Assert.True(Vector2.Distance(Rig.ScreenOf(i), rig.BurstPoint) > 50f));
        // The waits are on game time: the fly-in holds until the game runs again.
        Assert.All(rig.Vfx.vfxImages, i => Assert.Same(rig.Vfx.vfxImageParent!.Transform, i.Transform.Parent));
    }

    /// <summary>
    /// The peak is start plus scale, not start times scale: 1 + 0.2 = 1.2 and 2 + 0.5 = 2.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.2f, 1.2f)]
    [InlineData(2f, 0.5f, 2.5f)]
    public void ShakeScalePunchesTowardTheSumAndReturns(float start, float scale, float peakExpected)
    {
        using var t = new FrameTestWorld(_ => { });
        var obj = new SceneObject("Button");
        obj.Transform.LocalScale = new Vector3(start);
        // A competing scale tween towards 5 over two seconds. If the punch left it running, the
        // scale would pass the expected peak and would not be back at start after 40 frames.
        Tween.Scale(obj.Transform, new Vector3(5f), 2f);

        UiEffects.ShakeScale(obj.Transform, scale, 0.5f);
        float peak = 0f;
        for (int i = 0; i < 40; i++)
        {
            t.Step();
            peak = MathF.Max(peak, obj.Transform.LocalScale.X);
            Assert.Equal(obj.Transform.LocalScale.X, obj.Transform.LocalScale.Y);
        }
        // Sampling once a frame can miss the exact top, so the lower bound is half the punch: 1.1
        // for the first row and 2.25 for the second.
        Assert.InRange(peak, start + scale * 0.5f, peakExpected + 1e-3f);
        Assert.Equal(start, obj.Transform.LocalScale.X, 4);
    }
}
