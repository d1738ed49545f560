/*
 * Builds a mixed scene in the constructor and then advances it one fixed frame per Step. The
 * navigation mesh is set first, then each Build method adds one kind of load inside a single build
 * scope, and last DrawUi is hooked to the world. Callers run WarmUp before measuring, so that
 * growth of lists and buffers is not counted as the cost of a frame. The draw list and the value
 * callback are created once and reused for the life of the scene.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Animation;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Navigation;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.Tweening;
using Lanternfield.Engine.UI;

namespace Lanternfield.Bench.Scene;

/// <summary>
/// A busy steady-state scene: wandering objects with renderers and triggers, bodies resting on the ground,
/// routines and scheduled calls, tweens playing back and forth forever, an animator, a nav agent shuttling
/// across an L-shaped mesh under a following camera, and a HUD canvas whose draw list the host builds
/// every frame into one reused list.
/// </summary>
internal sealed class FrameScene
{
    public const float Dt = 1f / 60f;

    private readonly List<UiDrawCommand> _draws = new(256);
    private readonly Action<float> _onValue;
    private float _lastValue;

    public FrameScene(World world)
    {
        World = world;
        // One delegate is kept and shared by the tweens that report values, so no tween needs its
        // own closure.
        _onValue = v => _lastValue = v;
        // A corridor along x, a corner square and an arm along z. Neighbours share a full edge, at
        // x = 16 and at z = 4, which joins them into one L.
        world.Navigation.Mesh = new NavMesh()
            .AddRectangle(0, 0, 16, 4)
            .AddRectangle(16, 0, 20, 4)
            .AddRectangle(16, 4, 20, 20);

        using (world.BeginBuild())
        {
            BuildGround();
            BuildWanderers(160);
            BuildBodies(6);
            BuildPulsers(40);
            BuildTweened(80);
            BuildAgent();
            BuildHud(24);
        }
        world.Draw = DrawUi;
    }

    public World World { get; }

    public int DrawCommandCount => _draws.Count;

    /// <summary>What the value tweens last reported; read so their work cannot be optimised away.</summary>
    public float LastValue => _lastValue;

    /// <summary>
    /// Filled in by BuildAgent during construction.
    /// </summary>
    public Shuttle Shuttle { get; private set; } = null!;

    public void Step() => World.Step(Dt);

    /// <summary>Runs long enough for every list, pool and path buffer to reach its steady size.</summary>
    public void WarmUp()
    {
        // 1,200 frames are 20 s of scene time: five round trips of the slowest tween (2 s each
        // way) and more than two full cycles of the HUD counters (500 frames each).
        for (int i = 0; i < 1200; i++) Step();
    }

    private void DrawUi(World w)
    {
        // Clear keeps the list's capacity, so refilling it allocates no new array once it has
        // grown enough. The commands stay until the next draw, which is what DrawCommandCount
        // reads.
        _draws.Clear();
        w.Ui.BuildDrawList(_draws);
    }

    private static void BuildGround()
    {
        var ground = new SceneObject("Ground");
        // The box is 1 high and centred at -0.5, so its top face lies at y = 0. It covers -20 to
        // 40 on both x and z.
        ground.Transform.Position = new Vector3(10, -0.5f, 10);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        ground.AddComponent<MeshRenderer>().Primitive = Primitive.Plane;
        for (int i = 0; i < 20; i++)
        {
            var post = new SceneObject($"Post{i}");
            // Posts are 1 high and centred at 0.5, so they stand on the ground's top face, in a
            // row from x = -8 to 30.
            post.Transform.Position = new Vector3(-8 + i * 2f, 0.5f, -6);
            post.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 1f, 0.3f);
            post.AddComponent<MeshRenderer>();
        }
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Kind = LightKind.Directional;
        for (int i = 0; i < 8; i++)
        {
            var torch = new SceneObject($"Torch{i}");
            torch.Transform.Position = new Vector3(i * 3f, 1f, 24);
            torch.AddComponent<Light>().Range = 6f;
        }
    }

    private static void BuildWanderers(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject($"Wanderer{i}");
            // Rows of 16, spaced 2.5 apart; i / 16 is integer division and gives the row. Wanderer
            // 37 is column 5, row 2, so it starts at x = 2.5, z = -25.
            o.Transform.Position = new Vector3(i % 16 * 2.5f - 10, 0.5f, i / 16 * 2.5f - 30);
            o.AddComponent<MeshRenderer>().Primitive = i % 2 == 0 ? Primitive.Sphere : Primitive.Capsule;
            o.AddComponent<Wanderer>().Phase = i * 0.37f;
            // Only every fourth wanderer gets a trigger, 40 of the 160. Since 16 is a multiple of
            // 4 they line up in columns, and at their starting places neighbours are 2.5 apart
            // against a combined radius of 2.4, so they just miss each other.
            if (i % 4 != 0) continue;
            var trigger = o.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = 1.2f;
        }
    }

    private static void BuildBodies(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject($"Crate{i}");
            o.Transform.Position = new Vector3(i * 1.5f, 0.5f, 8);
            o.AddComponent<BoxCollider>();
            o.AddComponent<RigidBody>();
            o.AddComponent<MeshRenderer>();
        }
    }

    private static void BuildPulsers(int count)
    {
        for (int i = 0; i < count; i++) new SceneObject($"Pulser{i}").AddComponent<Pulser>();
    }

    private void BuildTweened(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject($"Tweened{i}");
            var t = o.Transform;
            // Set before the tweens are made, because the Move target below is worked out from the
            // current position.
            t.Position = new Vector3(i % 10 * 2f, 0.5f, 30 + i / 10 * 2f);
            o.AddComponent<MeshRenderer>();
            // The same remainder picks both the duration and the kind of tween, so each kind has
            // one duration: 0.8 s for Move, up to 2 s for Value. With 80 objects there are 16 of
            // each.
            float duration = 0.8f + i % 5 * 0.3f;
            switch (i % 5)
            {
                case 0: Tween.Move(t, t.Position + new Vector3(0, 2, 0), duration).SetPingPong().SetEase(Ease.InOutSine); break;
                case 1: Tween.Scale(t, new Vector3(1.5f, 0.5f, 1.5f), duration).SetPingPong().SetEase(Ease.OutBack); break;
                case 2: Tween.RotateLocal(t, new Vector3(0, 170, 0), duration).SetPingPong(); break;
                case 3: Tween.MoveY(t, 3f, duration).SetPingPong().SetEase(Ease.OutBounce).OnUpdate(_onValue); break;
                default: Tween.Value(o, 0f, 1f, duration, _onValue).SetPingPong(); break;
            }
        }
    }

    private void BuildAgent()
    {
        var o = new SceneObject("Walker");
        o.Transform.Position = new Vector3(1, 0, 2);
        o.AddComponent<MeshRenderer>().Primitive = Primitive.Capsule;
        var agent = o.AddComponent<NavAgent>();
        agent.Speed = 4f;
        Shuttle = o.AddComponent<Shuttle>();
        // A is the walker's starting point in the corridor and B lies at the far end of the arm,
        // so a path between them has to turn the corner of the L.
        Shuttle.A = new Vector3(1, 0, 2);
        Shuttle.B = new Vector3(18, 0, 18);
        var animator = o.AddComponent<Animator>();
        var driver = o.AddComponent<AnimatorDriver>();
        // The graph's footstep events are bound to this driver instance, so the driver has to
        // exist before the graph is built.
        animator.Graph = AnimatorDriver.BuildGraph(driver);

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.AddComponent<Camera>();
        camObj.AddComponent<CameraBrain>();
        var follow = new SceneObject("Follow").AddComponent<VirtualCamera>();
        follow.Follow = o.Transform;
        follow.LookAt = o.Transform;
        follow.Offset = new Vector3(0, 10, -8);
        follow.Damping = Vector3.One;

        // A label over the walker, projected through the camera each frame.
        var label = new SceneObject("Walker label", o.Transform);
        label.Transform.LocalPosition = new Vector3(0, 2.5f, 0);
        var canvas = label.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.World;
        RectTransform.Of(label).SizeDelta = new Vector2(200, 60);
        var text = new SceneObject("Name", label.Transform).AddComponent<UIText>();
        text.Text = "Walker";
        RectTransform.Of(text.SceneObject).Stretch();
    }

    private void BuildHud(int panels)
    {
        var hud = new SceneObject("HUD");
        hud.AddComponent<Canvas>();
        for (int i = 0; i < panels; i++)
        {
            var panel = new SceneObject($"Panel{i}", hud.Transform);
            var rt = RectTransform.Of(panel);
            // Four columns at 0, 1/3, 2/3 and 1, and rows at fifths; i / 4 is integer division.
            // Panel 23 is column 3, row 5 and anchors at (1, 1). More than 24 panels would push
            // the row anchor past 1.
            rt.AnchorAt(new Vector2(i % 4 / 3f, i / 4 / 5f));
            // The last column is anchored at the right edge, so it is shifted left where the
            // others are shifted right.
            rt.AnchoredPosition = new Vector2(i % 4 == 3 ? -150 : 150, 100);
            rt.SizeDelta = new Vector2(260, 60);
            var bar = panel.AddComponent<UIImage>();
            bar.FillMethod = i % 3 == 0 ? FillMethod.Radial360 : FillMethod.Horizontal;
            bar.Color = new Color(0.2f, 0.6f, 0.2f);

            var icon = new SceneObject("Icon", panel.Transform).AddComponent<UIImage>();
            icon.Sprite = i % 2 == 0 ? "coin" : "apple";
            icon.CornerRadius = 8f;
            var iconRt = RectTransform.Of(icon.SceneObject);
            iconRt.AnchorAt(new Vector2(0, 0.5f));
            iconRt.SizeDelta = new Vector2(50, 50);
            // A third of the icons slide, which keeps anchored positions changing every frame in 8
            // of the 24 panels.
            if (i % 3 == 1) Tween.MoveAnchored(iconRt, new Vector2(40, 0), 1f).SetPingPong();

            var label = new SceneObject("Count", panel.Transform);
            label.AddComponent<UIText>().FontSize = 30f;
            RectTransform.Of(label).Stretch();
            // The counter finds the text on its own object and the bar on its parent, so it
            // belongs on this label directly under the panel. The icon's image is on a sibling and
            // is not picked up.
            label.AddComponent<HudCounter>();
        }
        new SceneObject("Joystick").AddComponent<OnScreenJoystick>().ShowWhenIdle = true;
    }
}
