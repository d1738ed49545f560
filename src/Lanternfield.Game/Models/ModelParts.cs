using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;

namespace Lanternfield.Game.Models;

/// <summary>Building blocks for composite models: child objects that each draw one primitive.</summary>
public static class ModelParts
{
    /// <summary>An empty child, for pivots and attachment points.</summary>
    public static SceneObject Node(Transform parent, string name, Vector3 position, Vector3 euler = default)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        if (euler != default) o.Transform.LocalEulerAngles = euler;
        return o;
    }

    /// <summary>A child drawing <paramref name="primitive"/>, sized by its transform's scale.</summary>
    public static MeshRenderer Mesh(Transform parent, string name, Primitive primitive, Color color,
        Vector3 position, Vector3 scale, Vector3 euler = default, bool shadow = false, bool unlit = false)
    {
        var o = Node(parent, name, position, euler);
        o.Transform.LocalScale = scale;
        return Attach(o, primitive, color, shadow, unlit);
    }

    /// <summary>A renderer on an existing object, sized by the mesh scale so the object's children keep their size.</summary>
    public static MeshRenderer MeshOn(SceneObject o, Primitive primitive, Color color, Vector3 meshScale,
        Vector3 meshOffset = default, bool shadow = false)
    {
        var r = Attach(o, primitive, color, shadow, unlit: false);
        r.MeshScale = meshScale;
        r.MeshOffset = meshOffset;
        return r;
    }

    private static MeshRenderer Attach(SceneObject o, Primitive primitive, Color color, bool shadow, bool unlit)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Primitive = primitive;
        r.Color = color;
        r.CastsBlobShadow = shadow;
        r.Unlit = unlit;
        return r;
    }
}
