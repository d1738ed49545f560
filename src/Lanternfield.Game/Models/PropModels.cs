/*
 * Builds the larger set pieces from primitive boxes, cylinders and spheres, each under a root or
 * pivot object that is returned to the caller. Most parts are plain meshes whose numbers depend on
 * one another: thin details stand a few hundredths proud of the surface behind them, and parts
 * that rest on something share its height. Wheel and Bar are helpers for the truck and the
 * pointer. Lamp alone adds behaviour, a point light and the flicker component that holds a
 * reference to it.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;
using static Lanternfield.Game.Models.ModelParts;

namespace Lanternfield.Game.Models;

/// <summary>Props: the truck, crates, upgrade circles, the workbench, fences.</summary>
public static class PropModels
{
    /// <summary>The node on the truck's bed that carries the crates.</summary>
    public const string TruckCargoNode = "Cargo";

    /// <summary>The delivery truck, 5.5 u long along x with the cab at +x, base at the root.</summary>
    public static SceneObject Truck(Transform? parent, string name = "TruckModel")
    {
        var root = new SceneObject(name, parent);
        var t = root.Transform;
        Mesh(t, "Chassis", Primitive.Box, Palette.Tyre, new(0, 0.55f, 0), new(5.3f, 0.3f, 1.9f));
        // Its top is 0.75 + 0.07 = 0.82, the height of the cargo node, and both sit at x -0.85.
        // Move the two together or the crates will float or sink.
        Mesh(t, "Bed", Primitive.Box, Palette.TruckBed, new(-0.85f, 0.75f, 0), new(3.6f, 0.14f, 2.1f), shadow: true);
        Mesh(t, "SideLeft", Primitive.Box, Palette.TruckBody, new(-0.85f, 1.05f, 1.0f), new(3.6f, 0.5f, 0.1f));
        Mesh(t, "SideRight", Primitive.Box, Palette.TruckBody, new(-0.85f, 1.05f, -1.0f), new(3.6f, 0.5f, 0.1f));
        Mesh(t, "Tailgate", Primitive.Box, Palette.TruckBody, new(-2.6f, 1.05f, 0), new(0.1f, 0.5f, 2.1f));
        Mesh(t, "Cab", Primitive.Box, Palette.TruckBody, new(1.85f, 1.3f, 0), new(1.6f, 1.6f, 2.1f), shadow: true);
        // The cab's front is at x 2.65 and this pane reaches 2.68, so the glass is not buried in
        // the cab or fighting it for depth. The side windows clear the cab by the same 0.03.
        Mesh(t, "Windshield", Primitive.Box, Palette.Glass, new(2.66f, 1.55f, 0), new(0.04f, 0.6f, 1.8f));
        Mesh(t, "WindowLeft", Primitive.Box, Palette.Glass, new(1.95f, 1.6f, 1.06f), new(1.0f, 0.5f, 0.04f));
        Mesh(t, "WindowRight", Primitive.Box, Palette.Glass, new(1.95f, 1.6f, -1.06f), new(1.0f, 0.5f, 0.04f));
        Mesh(t, "Bumper", Primitive.Box, Palette.Steel, new(2.7f, 0.55f, 0), new(0.14f, 0.3f, 2.0f));
        Mesh(t, "Grille", Primitive.Box, Palette.Tyre, new(2.66f, 0.92f, 0), new(0.06f, 0.4f, 1.3f));
        Mesh(t, "Roof", Primitive.Box, Palette.TruckBed, new(1.85f, 2.12f, 0), new(1.5f, 0.06f, 2.0f));
        Mesh(t, "LampLeft", Primitive.Box, Palette.FlameCore, new(2.67f, 0.95f, 0.8f), new(0.06f, 0.2f, 0.28f), unlit: true);
        Mesh(t, "LampRight", Primitive.Box, Palette.FlameCore, new(2.67f, 0.95f, -0.8f), new(0.06f, 0.2f, 0.28f), unlit: true);
        Mesh(t, "FenderFront", Primitive.Box, Palette.TruckBody, new(1.7f, 0.86f, 0), new(1.0f, 0.08f, 2.16f));
        Mesh(t, "FenderRear", Primitive.Box, Palette.TruckBody, new(-1.6f, 0.86f, 0), new(1.0f, 0.08f, 2.16f));
        // The load rides here: the middle of the bed's floor.
        Node(t, TruckCargoNode, new(-0.85f, 0.82f, 0));
        // The wheel centre's height of 0.42 is half the 0.84 diameter, so the tyres just touch the
        // ground.
        Wheel(t, "WheelFrontLeft", new(1.7f, 0.42f, 1.0f));
        Wheel(t, "WheelFrontRight", new(1.7f, 0.42f, -1.0f));
        Wheel(t, "WheelRearLeft", new(-1.6f, 0.42f, 1.0f));
        Wheel(t, "WheelRearRight", new(-1.6f, 0.42f, -1.0f));
        return root;
    }

    /// <summary>
    /// Turns a cylinder by 90 degrees about x so its axle lies across the truck, then adds the hub
    /// as a child.
    /// </summary>
    private static void Wheel(Transform parent, string name, Vector3 at)
    {
        var w = Mesh(parent, name, Primitive.Cylinder, Palette.Tyre, at, new(0.84f, 0.3f, 0.84f), new(90, 0, 0));
        // Sized relative to the tyre: 0.5 × 0.84 = 0.42 across, and 1.05 times its width, so the
        // hub shows a little on both faces.
        Mesh(w.Transform, "Hub", Primitive.Cylinder, Palette.Steel, Vector3.Zero, new(0.5f, 1.05f, 0.5f));
    }

    /// <summary>A 1.1×0.6×1.1 crate, pivot at its centre.</summary>
    public static SceneObject Crate(Transform? parent, string name = "Crate")
    {
        var root = new SceneObject(name, parent);
        var t = root.Transform;
        // A dark core shows between the planks as the gaps.
        Mesh(t, "Box", Primitive.Box, Palette.WoodDark, Vector3.Zero, new(1.0f, 0.56f, 1.0f), shadow: true);
        // Three boards at z -0.36, 0 and 0.36, each 0.3 wide, leave gaps of 0.06. They share one
        // name, as do the planks and the posts, so a lookup by name cannot tell them apart.
        for (int i = 0; i < 3; i++)
            Mesh(t, "Lid", Primitive.Box, Palette.WoodLight, new(0, 0.29f, (i - 1) * 0.36f), new(1.08f, 0.04f, 0.3f));
        // Two rows of planks, with one plank on each of the four sides per row.
        for (int i = 0; i < 2; i++)
        {
            // Rows centred 0.26 apart and 0.22 high leave a 0.04 gap around the middle.
            float y = i == 0 ? -0.13f : 0.13f;
            Mesh(t, "Plank", Primitive.Box, Palette.WoodLight, new(0, y, 0.52f), new(1.08f, 0.22f, 0.06f));
            Mesh(t, "Plank", Primitive.Box, Palette.WoodLight, new(0, y, -0.52f), new(1.08f, 0.22f, 0.06f));
            Mesh(t, "Plank", Primitive.Box, Palette.WoodLight, new(0.52f, y, 0), new(0.06f, 0.22f, 1.08f));
            Mesh(t, "Plank", Primitive.Box, Palette.WoodLight, new(-0.52f, y, 0), new(0.06f, 0.22f, 1.08f));
        }
        // The index picks a corner: its parity gives the x side and its half gives the z side, so
        // 0 is (-,-), 1 is (+,-), 2 is (-,+) and 3 is (+,+).
        for (int i = 0; i < 4; i++)
            Mesh(t, "Post", Primitive.Box, Palette.Wood, new(i % 2 == 0 ? -0.52f : 0.52f, 0, i < 2 ? -0.52f : 0.52f), new(0.12f, 0.6f, 0.12f));
        return root;
    }

    /// <summary>A flat upgrade circle of radius <paramref name="radius"/>: a light rim around a coloured disc.</summary>
    public static SceneObject StationCircle(Transform? parent, string name, Color color, float radius = 1.2f)
    {
        var root = new SceneObject(name, parent);
        var t = root.Transform;
        float d = radius * 2f;
        Mesh(t, "Rim", Primitive.Cylinder, Color.White, new(0, 0.02f, 0), new(d, 0.04f, d), unlit: true);
        // The disc is 0.3 narrower than the rim whatever the radius, leaving a 0.15 ring; the
        // default radius gives 2.4 and 2.1. The radius must exceed 0.15 for the disc to keep a
        // positive size. It sits 0.01 higher so that its top is not level with the rim's.
        Mesh(t, "Disc", Primitive.Cylinder, color, new(0, 0.03f, 0), new(d - 0.3f, 0.04f, d - 0.3f), unlit: true);
        return root;
    }

    /// <summary>A workbench with a chopping block and a pile of logs.</summary>
    public static SceneObject Workbench(Transform? parent, string name = "Workbench")
    {
        var root = new SceneObject(name, parent);
        var t = root.Transform;
        Mesh(t, "Top", Primitive.Box, Palette.Wood, new(0, 0.85f, 0), new(1.8f, 0.16f, 0.9f), shadow: true);
        Mesh(t, "Leg0", Primitive.Box, Palette.WoodDark, new(-0.75f, 0.4f, -0.32f), new(0.14f, 0.8f, 0.14f));
        Mesh(t, "Leg1", Primitive.Box, Palette.WoodDark, new(0.75f, 0.4f, -0.32f), new(0.14f, 0.8f, 0.14f));
        Mesh(t, "Leg2", Primitive.Box, Palette.WoodDark, new(-0.75f, 0.4f, 0.32f), new(0.14f, 0.8f, 0.14f));
        Mesh(t, "Leg3", Primitive.Box, Palette.WoodDark, new(0.75f, 0.4f, 0.32f), new(0.14f, 0.8f, 0.14f));
        Mesh(t, "Saw", Primitive.Box, Palette.Steel, new(0.3f, 0.95f, 0.1f), new(0.7f, 0.04f, 0.2f));
        Mesh(t, "Block", Primitive.Cylinder, Palette.Trunk, new(1.5f, 0.3f, 0.6f), new(0.7f, 0.6f, 0.7f), shadow: true);
        Mesh(t, "Log0", Primitive.Cylinder, Palette.Trunk, new(-1.4f, 0.18f, 0.8f), new(0.36f, 1.3f, 0.36f), new(0, 0, 90));
        Mesh(t, "Log1", Primitive.Cylinder, Palette.Trunk, new(-1.4f, 0.18f, 1.2f), new(0.36f, 1.3f, 0.36f), new(0, 0, 90));
        // Rests in the hollow between the two lower logs: 0.2 across and 0.3 up puts the centres
        // about 0.36 apart, one log diameter, so they touch.
        Mesh(t, "Log2", Primitive.Cylinder, Palette.Trunk, new(-1.4f, 0.48f, 1.0f), new(0.36f, 1.3f, 0.36f), new(0, 0, 90));
        // An axe left in the chopping block, and a finished torch leaning on the bench.
        var axe = Node(t, "BlockAxe", new(1.5f, 0.66f, 0.6f), new(0, 30, 25));
        Mesh(axe.Transform, "Handle", Primitive.Box, Palette.Wood, new(0, 0.3f, 0), new(0.07f, 0.6f, 0.07f));
        Mesh(axe.Transform, "Blade", Primitive.Box, Palette.Steel, new(0.1f, 0.04f, 0), new(0.24f, 0.2f, 0.05f));
        Mesh(t, "Shavings", Primitive.Box, Palette.WoodLight, new(0.2f, 0.005f, 0.6f), new(1.6f, 0.01f, 0.9f), new(0, 20, 0));
        Mesh(t, "Sign", Primitive.Box, Palette.WoodLight, new(0, 1.35f, -0.42f), new(0.9f, 0.42f, 0.06f));
        Mesh(t, "SignPost", Primitive.Box, Palette.WoodDark, new(0, 1.0f, -0.42f), new(0.1f, 0.5f, 0.1f));
        // Lies on the sign's -z face, which is therefore the side meant to be read. The 45 degree
        // turn makes a diamond of the box.
        Mesh(t, "SignFlame", Primitive.Box, Palette.Flame, new(0, 1.37f, -0.46f), new(0.16f, 0.24f, 0.02f), new(0, 0, 45), unlit: true);
        return root;
    }

    /// <summary>A lantern on a post, about 2.2 u tall, that lights its surroundings and brightens at night.</summary>
    public static SceneObject Lamp(Transform? parent, string name = "Lamp", float range = 6f)
    {
        var root = new SceneObject(name, parent);
        var t = root.Transform;
        Mesh(t, "Post", Primitive.Box, Palette.WoodDark, new(0, 1.0f, 0), new(0.16f, 2.0f, 0.16f), shadow: true);
        Mesh(t, "Arm", Primitive.Box, Palette.WoodDark, new(0, 1.95f, 0.25f), new(0.1f, 0.1f, 0.6f));
        Mesh(t, "Cap", Primitive.Box, Palette.Tyre, new(0, 1.92f, 0.5f), new(0.36f, 0.08f, 0.36f));
        var glow = Mesh(t, "Glass", Primitive.Box, Palette.FlameCore, new(0, 1.72f, 0.5f), new(0.26f, 0.32f, 0.26f), unlit: true).SceneObject;
        // Scaled by the glass: 2.4 × 0.26 and 2.0 × 0.32 both come to about 0.63, so the halo is
        // nearly round despite its uneven values.
        Mesh(glow.Transform, "Halo", Primitive.Sphere, Palette.FlameHalo, Vector3.Zero, new(2.4f, 2.0f, 2.4f), unlit: true);
        // The painted pool follows the light's range: the default of 6 gives a disc 5.4 across.
        Mesh(t, "Pool", Primitive.Cylinder, Palette.LightPool, new(0, 0.02f, 0.5f), new(range * 0.9f, 0.002f, range * 0.9f), unlit: true);
        // Attached to the glass, so the light shines from the lantern and not from the foot of the
        // post.
        var light = glow.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = Palette.Flame;
        light.Intensity = 0.6f;
        light.Range = range;
        // The base intensity of 0.6 repeats the value set on the light above; change both
        // together.
        root.AddComponent(new Night.Torches.FlameFlicker { _light = light, _intensity = 0.6f, _nightBoost = 2.4f, _depth = 0.06f });
        return root;
    }

    /// <summary>
    /// The tutorial's pointer: a flat chevron with a stem over a dark outline, tip at the root, tilted to
    /// face a camera that looks down from the south, so it reads as an arrow from above.
    /// </summary>
    public static SceneObject Chevron(Transform parent, Color fill, Color outline)
    {
        // The whole pointer hangs from this one tilted node, so the bars below can be laid out
        // flat in its xy plane.
        var face = Node(parent, "Chevron", new(0, 0.15f, 0), new(55, 0, 0));
        var t = face.Transform;
        const float length = 0.95f, width = 0.26f, edge = 0.1f;
        // Bars run up and out from the tip at 50 degrees.
        var left = new Vector3(-0.643f, 0.766f, 0) * (length * 0.5f - width * 0.3f);
        // Mirrors the left bar, so its angle below has the opposite sign too.
        var right = left with { X = -left.X };
        Bar(t, "Left", left, new(length, width, 0.08f), -50f, fill, outline, edge);
        Bar(t, "Right", right, new(length, width, 0.08f), 50f, fill, outline, edge);
        Bar(t, "Stem", new(0, 0.62f, 0), new(width, 0.9f, 0.08f), 0f, fill, outline, edge);
        return face;
    }

    /// <summary>
    /// Draws one bar as two unlit boxes, fill and outline, turned by the same angle about z.
    /// </summary>
    private static void Bar(Transform parent, string name, Vector3 at, Vector3 size, float angle, Color fill, Color outline, float edge)
    {
        Mesh(parent, name, Primitive.Box, fill, at, size, new(0, 0, angle), unlit: true);
        // Slightly behind the face, as seen by the camera, and a little larger all round.
        Mesh(parent, name + "Outline", Primitive.Box, outline, at + new Vector3(0, 0, 0.05f), size + new Vector3(edge * 2f, edge * 2f, 0), new(0, 0, angle), unlit: true);
    }
}
