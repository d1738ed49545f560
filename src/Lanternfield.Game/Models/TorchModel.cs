/*
 * Assembles a torch from primitive meshes under one root object. Build is the only way to get one:
 * it makes the fixed parts, hangs the core and halo on the flame, then adds the flicker, the
 * embers and, if asked, a point light. The flicker sits on the root but works on the flame and the
 * light, so it is handed references to both.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;
using Lanternfield.Game.Night.Torches;
using static Lanternfield.Game.Models.ModelParts;

namespace Lanternfield.Game.Models;

/// <summary>A standing torch, about 1.3 u tall, base at the root; the flame glows and may carry a point light.</summary>
public sealed class TorchModel
{
    public const float LightRange = 5f;

    private TorchModel(SceneObject root) => Root = root;

    public SceneObject Root { get; }
    public SceneObject Flame { get; private set; } = null!;
    /// <summary>
    /// Stays null when Build is called with withLight false, so callers must check it.
    /// </summary>
    public Light? Light { get; private set; }

    public static TorchModel Build(Transform? parent, string name = "Torch", bool withLight = true)
    {
        var m = new TorchModel(new SceneObject(name, parent));
        var t = m.Root.Transform;
        Mesh(t, "Stick", Primitive.Cylinder, Palette.WoodDark, new(0, 0.5f, 0), new(0.1f, 1f, 0.1f), shadow: true);
        Mesh(t, "Head", Primitive.Cylinder, Palette.Wood, new(0, 1.05f, 0), new(0.22f, 0.2f, 0.22f));
        Mesh(t, "Wrap", Primitive.Cylinder, Palette.WoodDark, new(0, 1.12f, 0), new(0.25f, 0.05f, 0.25f));
        // Unlit bright colours read as glowing in any light; the halo is a soft translucent shell.
        m.Flame = Mesh(t, "Flame", Primitive.Cone, Palette.Flame, new(0, 1.32f, 0), new(0.3f, 0.46f, 0.3f), unlit: true).SceneObject;
        // Core and halo are children of the flame, so they follow its transform and their offsets
        // are relative to it.
        Mesh(m.Flame.Transform, "Core", Primitive.Sphere, Palette.FlameCore, new(0, -0.2f, 0), new(0.62f, 0.5f, 0.62f), unlit: true);
        Mesh(m.Flame.Transform, "Halo", Primitive.Sphere, Palette.FlameHalo, new(0, -0.05f, 0), new(1.9f, 1.5f, 1.9f), unlit: true);
        var flicker = m.Root.AddComponent(new FlameFlicker { _flame = m.Flame.Transform });
        FlameFlicker.Embers(m.Flame.Transform, withLight ? 17UL : 29UL);
        if (withLight)
        {
            var light = m.Flame.AddComponent<Light>();
            light.Kind = LightKind.Point;
            light.Color = Palette.Flame;
            light.Intensity = 1.4f;
            light.Range = LightRange;
            m.Light = light;
            flicker._light = light;
            // Copied after Intensity is set, so the flicker receives 1.4 and not the light's
            // initial value.
            flicker._intensity = light.Intensity;
        }
        return m;
    }
}
