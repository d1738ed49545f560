using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;
using static Lanternfield.Game.Models.ModelParts;

namespace Lanternfield.Game.Models;

/// <summary>A standing torch, about 1.3 u tall, base at the root; the flame glows and may carry a point light.</summary>
public sealed class TorchModel
{
    public const float LightRange = 5f;

    private TorchModel(SceneObject root) => Root = root;

    public SceneObject Root { get; }
    public SceneObject Flame { get; private set; } = null!;
    public Light? Light { get; private set; }

    public static TorchModel Build(Transform? parent, string name = "Torch", bool withLight = true)
    {
        var m = new TorchModel(new SceneObject(name, parent));
        var t = m.Root.Transform;
        Mesh(t, "Stick", Primitive.Cylinder, Palette.WoodDark, new(0, 0.5f, 0), new(0.1f, 1f, 0.1f), shadow: true);
        Mesh(t, "Head", Primitive.Cylinder, Palette.Wood, new(0, 1.05f, 0), new(0.22f, 0.2f, 0.22f));
        m.Flame = Mesh(t, "Flame", Primitive.Cone, Palette.Flame, new(0, 1.3f, 0), new(0.3f, 0.4f, 0.3f), unlit: true).SceneObject;
        Mesh(m.Flame.Transform, "Core", Primitive.Sphere, Palette.FlameCore, new(0, -0.2f, 0), new(0.6f, 0.5f, 0.6f), unlit: true);
        if (withLight)
        {
            var light = m.Flame.AddComponent<Light>();
            light.Kind = LightKind.Point;
            light.Color = Palette.Flame;
            light.Intensity = 1.4f;
            light.Range = LightRange;
            m.Light = light;
        }
        return m;
    }
}
