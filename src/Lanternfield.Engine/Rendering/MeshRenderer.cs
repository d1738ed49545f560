using System.Numerics;

namespace Lanternfield.Engine.Rendering;

public enum Primitive
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,
    /// <summary>A flower head lying flat: petals round a centre.</summary>
    Flower,
    /// <summary>A clump of grass blades standing in the unit volume.</summary>
    Tuft,
    /// <summary>A flat patch with a wavy outline, facing up like the plane.</summary>
    Patch,
}

/// <summary>
/// Draws one primitive with the object's world transform: unit size (box 1³, sphere and cylinder
/// diameter 1 and height 1, plane 1×1 in x–z; the decorations fit the same unit volume), scaled by the
/// transform. Composite models are child objects, each with its own renderer.
/// </summary>
public sealed class MeshRenderer : Behaviour, IRegistryMember
{
    int IRegistryMember.RegistryIndex { get; set; } = -1;

    public Primitive Primitive { get; set; } = Primitive.Box;

    public Color Color { get; set; } = Color.White;

    /// <summary>Unlit surfaces (fog, rings, icons) ignore the lights.</summary>
    public bool Unlit { get; set; }

    /// <summary>Draws a soft blob shadow on the ground under this mesh.</summary>
    public bool CastsBlobShadow { get; set; }

    /// <summary>Extra local offset and scale of the mesh inside its object, for meshes that should not scale children.</summary>
    public Vector3 MeshOffset { get; set; }

    public Vector3 MeshScale { get; set; } = Vector3.One;

    protected internal override void OnEnable() => World.Current.Rendering.Add(this);

    protected internal override void OnDisable() => World.Current.Rendering.Remove(this);

    internal override void OnDestroyedInternal() => World.Current.Rendering.Remove(this);

    /// <summary>The matrix the mesh is drawn with.</summary>
    public Matrix4x4 DrawMatrix
    {
        get
        {
            // Most meshes fill their object: the renderer reads this for every mesh every frame.
            if (MeshScale == Vector3.One && MeshOffset == Vector3.Zero) return Transform.LocalToWorld;
            return Matrix4x4.CreateScale(MeshScale) * Matrix4x4.CreateTranslation(MeshOffset) * Transform.LocalToWorld;
        }
    }
}

public enum LightKind
{
    Directional,
    Point,
}

/// <summary>A light source; directional lights shine along the object's forward axis.</summary>
public sealed class Light : Behaviour
{
    public LightKind Kind { get; set; } = LightKind.Point;

    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="Color"/> as the light is drawn, so a mood can colour a light another owner sets.</summary>
    public Color Tint { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Point lights fade to nothing at this distance.</summary>
    public float Range { get; set; } = 5f;

    protected internal override void OnEnable() => World.Current.Rendering.Add(this);

    protected internal override void OnDisable() => World.Current.Rendering.Remove(this);

    internal override void OnDestroyedInternal() => World.Current.Rendering.Remove(this);
}

/// <summary>What the renderer draws; read-only for the renderer, written by components.</summary>
public sealed class RenderWorld
{
    private readonly IndexedRegistry<MeshRenderer> _renderers = new(512);
    private readonly List<Light> _lights = new(32);

    public Color AmbientLight { get; set; } = new(0.86f, 0.84f, 0.76f);

    /// <summary>Multiplies <see cref="AmbientLight"/> as it is drawn: a mood over the colour the day's cycle owns.</summary>
    public Color AmbientTint { get; set; } = Color.White;

    public Color ClearColor { get; set; } = new(0.55f, 0.75f, 0.95f);

    public IReadOnlyList<MeshRenderer> Renderers => _renderers.Items;

    public IReadOnlyList<Light> Lights => _lights;

    internal void Add(MeshRenderer r) => _renderers.Add(r);

    internal void Remove(MeshRenderer r) => _renderers.Remove(r);

    internal void Add(Light l)
    {
        if (!_lights.Contains(l)) _lights.Add(l);
    }

    internal void Remove(Light l) => _lights.Remove(l);
}

/// <summary>Scene lighting of the current world.</summary>
public static class RenderSettings
{
    public static Color AmbientLight
    {
        get => World.Current.Rendering.AmbientLight;
        set => World.Current.Rendering.AmbientLight = value;
    }
}
