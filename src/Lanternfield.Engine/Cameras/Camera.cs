using System.Numerics;
using Lanternfield.Engine.Physics;

namespace Lanternfield.Engine.Cameras;

/// <summary>
/// A perspective camera looking along its object's forward axis. Screen points are pixels with the
/// origin at the bottom left; their z is the depth in world units, negative behind the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees on a landscape screen.</summary>
    public float FieldOfView { get; set; } = 50f;

    /// <summary>
    /// The vertical field of view used for a screen of this shape. On a portrait screen the view widens
    /// so the horizontal field of view keeps <see cref="FieldOfView"/>; otherwise a phone-shaped window
    /// would show a sliver of the farm.
    /// </summary>
    public float VerticalFieldOfView(float aspect)
    {
        if (aspect >= 1f || aspect <= 0f || float.IsNaN(aspect)) return FieldOfView;
        float tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad) / aspect;
        return 2f * MathF.Atan(tan) * MathUtil.Rad2Deg;
    }

    /// <summary>
    /// A world-space nudge added only where the view is drawn (a shake); gameplay that reads the
    /// camera's transform, such as the stick's direction, never sees it.
    /// </summary>
    public Vector3 ShakeOffset { get; set; }

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 300f;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main => World.Current.Cameras.Main;

    protected internal override void OnEnable() => World.Current.Cameras.Add(this);

    protected internal override void OnDisable() => World.Current.Cameras.Remove(this);

    internal override void OnDestroyedInternal() => World.Current.Cameras.Remove(this);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = Transform;
        var local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        float w = Screen.Width, h = Screen.Height;
        float tan = MathF.Tan(VerticalFieldOfView(w / h) * 0.5f * MathUtil.Deg2Rad);
        float z = local.Z;
        float safeZ = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = local.X / (safeZ * tan * (w / h));
        float ny = local.Y / (safeZ * tan);
        return new Vector3((nx + 1f) * 0.5f * w, (ny + 1f) * 0.5f * h, z);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var t = Transform;
        float w = Screen.Width, h = Screen.Height;
        float tan = MathF.Tan(VerticalFieldOfView(w / h) * 0.5f * MathUtil.Deg2Rad);
        float nx = screen.X / w * 2f - 1f, ny = screen.Y / h * 2f - 1f;
        var dir = Vector3.Normalize(new Vector3(nx * tan * (w / h), ny * tan, 1f));
        return new Ray(t.Position, Vector3.Transform(dir, t.Rotation));
    }
}

/// <summary>The cameras of the world; the camera brain hooks in here.</summary>
public sealed class CameraSystem
{
    private readonly List<Camera> _cameras = new(4);
    private readonly List<VirtualCamera> _virtual = new(4);

    internal CameraSystem(World world) { _ = world; }

    public IReadOnlyList<Camera> All => _cameras;

    public Camera? Main
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].SceneObject.CompareTag("MainCamera")) return _cameras[i];
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    internal void Add(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void Remove(Camera c) => _cameras.Remove(c);

    /// <summary>Enabled virtual cameras, in the order they were enabled.</summary>
    public IReadOnlyList<VirtualCamera> VirtualCameras => _virtual;

    internal void Add(VirtualCamera v)
    {
        _virtual.Remove(v);
        _virtual.Add(v);
    }

    internal void Remove(VirtualCamera v) => _virtual.Remove(v);
}

/// <summary>Size of the game's drawing area in pixels, read on each call.</summary>
public static class Screen
{
    public static int Width => World.Current.ScreenWidth;

    public static int Height => World.Current.ScreenHeight;
}
