using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;
using static Lanternfield.Game.Models.ModelParts;

namespace Lanternfield.Game.Models;

/// <summary>Props: the truck, crates, upgrade circles, the workbench, fences.</summary>
public static class PropModels
{
    /// <summary>The delivery truck, 5.5 u long along x with the cab at +x, base at the root.</summary>
    public static SceneObject Truck(Transform? parent, string name = "TruckModel")
    {
        var root = new SceneObject(name, parent);
        var t = root.Transform;
        Mesh(t, "Chassis", Primitive.Box, Palette.Tyre, new(0, 0.55f, 0), new(5.3f, 0.3f, 1.9f));
        Mesh(t, "Bed", Primitive.Box, Palette.TruckBed, new(-0.85f, 0.75f, 0), new(3.6f, 0.14f, 2.1f), shadow: true);
        Mesh(t, "SideLeft", Primitive.Box, Palette.TruckBody, new(-0.85f, 1.05f, 1.0f), new(3.6f, 0.5f, 0.1f));
        Mesh(t, "SideRight", Primitive.Box, Palette.TruckBody, new(-0.85f, 1.05f, -1.0f), new(3.6f, 0.5f, 0.1f));
        Mesh(t, "Tailgate", Primitive.Box, Palette.TruckBody, new(-2.6f, 1.05f, 0), new(0.1f, 0.5f, 2.1f));
        Mesh(t, "Cab", Primitive.Box, Palette.TruckBody, new(1.85f, 1.3f, 0), new(1.6f, 1.6f, 2.1f), shadow: true);
        Mesh(t, "Windshield", Primitive.Box, Palette.Glass, new(2.66f, 1.55f, 0), new(0.04f, 0.6f, 1.8f));
        Mesh(t, "WindowLeft", Primitive.Box, Palette.Glass, new(1.95f, 1.6f, 1.06f), new(1.0f, 0.5f, 0.04f));
        Mesh(t, "WindowRight", Primitive.Box, Palette.Glass, new(1.95f, 1.6f, -1.06f), new(1.0f, 0.5f, 0.04f));
        Mesh(t, "Bumper", Primitive.Box, Palette.Steel, new(2.7f, 0.55f, 0), new(0.14f, 0.3f, 2.0f));
        Wheel(t, "WheelFrontLeft", new(1.7f, 0.42f, 1.0f));
        Wheel(t, "WheelFrontRight", new(1.7f, 0.42f, -1.0f));
        Wheel(t, "WheelRearLeft", new(-1.6f, 0.42f, 1.0f));
        Wheel(t, "WheelRearRight", new(-1.6f, 0.42f, -1.0f));
        return root;
    }

    private static void Wheel(Transform parent, string name, Vector3 at)
    {
        var w = Mesh(parent, name, Primitive.Cylinder, Palette.Tyre, at, new(0.84f, 0.3f, 0.84f), new(90, 0, 0));
        Mesh(w.Transform, "Hub", Primitive.Cylinder, Palette.Steel, Vector3.Zero, new(0.5f, 1.05f, 0.5f));
    }

    /// <summary>A 1.1×0.6×1.1 crate, pivot at its centre.</summary>
    public static SceneObject Crate(Transform? parent, string name = "Crate")
    {
        var root = new SceneObject(name, parent);
        var t = root.Transform;
        Mesh(t, "Box", Primitive.Box, Palette.WoodLight, Vector3.Zero, new(1.0f, 0.56f, 1.0f), shadow: true);
        Mesh(t, "RimTop", Primitive.Box, Palette.Wood, new(0, 0.22f, 0), new(1.1f, 0.14f, 1.1f));
        Mesh(t, "RimBottom", Primitive.Box, Palette.Wood, new(0, -0.22f, 0), new(1.1f, 0.14f, 1.1f));
        return root;
    }

    /// <summary>A flat upgrade circle of radius <paramref name="radius"/>: a light rim around a coloured disc.</summary>
    public static SceneObject StationCircle(Transform? parent, string name, Color color, float radius = 1.2f)
    {
        var root = new SceneObject(name, parent);
        var t = root.Transform;
        float d = radius * 2f;
        Mesh(t, "Rim", Primitive.Cylinder, Color.White, new(0, 0.02f, 0), new(d, 0.04f, d), unlit: true);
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
        Mesh(t, "Log2", Primitive.Cylinder, Palette.Trunk, new(-1.4f, 0.48f, 1.0f), new(0.36f, 1.3f, 0.36f), new(0, 0, 90));
        return root;
    }
}
