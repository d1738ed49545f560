namespace Lanternfield.Engine.Cameras;

/// <summary>
/// Sits on the main camera and, after every late callback, shows the enabled <see cref="VirtualCamera"/>
/// of highest priority: on a tie the live one stays, otherwise the most recently enabled wins. A change of
/// camera blends from the previous one's pose over <see cref="BlendTime"/> with an ease in and out, then
/// follows the new camera exactly.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private VirtualCamera? _live;
    private VirtualCamera? _blendFromCamera;
    private CameraPose _blendFrom;
    private float _blendElapsed;
    private bool _blending;

    /// <summary>Seconds; 0 cuts.</summary>
    public float BlendTime { get; set; } = 1f;

    /// <summary>Blends and damping use real time instead of game time.</summary>
    public bool IgnoreTimeScale { get; set; }

    public VirtualCamera? ActiveCamera => _live;

    public bool IsBlending => _blending;

    internal override void SystemLateUpdate()
    {
        var clock = World.Current.Clock;
        Tick(IgnoreTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime);
    }

    private void Tick(float dt)
    {
        var cams = World.Current.Cameras.VirtualCameras;
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].IsActiveAndEnabled) cams[i].UpdateState(dt);

        var best = Choose(cams);
        if (best is null) return;

        if (best != _live)
        {
            if (_live is null || BlendTime <= 0f) _blending = false;
            else
            {
                // Interrupting a blend starts the next one from where the view is now.
                _blendFromCamera = _blending || !_live.IsAlive ? null : _live;
                _blendFrom = CurrentPose();
                _blendElapsed = 0f;
                _blending = true;
            }
            _live = best;
        }

        if (_blending)
        {
            _blendElapsed += dt;
            float t = _blendElapsed / BlendTime;
            // Summed frame times fall a hair short of the blend time; that last frame ends it.
            if (t >= 1f - 1e-4f) _blending = false;
            else
            {
                var from = _blendFromCamera is { IsAlive: true } c ? c.Pose : _blendFrom;
                Apply(CameraPose.Lerp(from, best.Pose, EaseInOut(t)));
                return;
            }
        }
        ApplyExactly(best);
    }

    private VirtualCamera? Choose(IReadOnlyList<VirtualCamera> cams)
    {
        VirtualCamera? best = null;
        for (int i = 0; i < cams.Count; i++)
        {
            var v = cams[i];
            if (!v.IsActiveAndEnabled) continue;
            if (best is null || v.Priority > best.Priority) best = v;
            else if (v.Priority == best.Priority && best != _live) best = v;
        }
        return best;
    }

    private static float EaseInOut(float t) => t * t * (3f - 2f * t);

    private CameraPose CurrentPose()
    {
        var cam = GetComponent<Camera>();
        return new CameraPose(Transform.Position, Transform.Rotation, cam?.FieldOfView ?? _live?.FieldOfView ?? 50f);
    }

    /// <summary>Copies the camera's Euler angles where both are roots, so authored angles (a yaw of exactly 0) read back unchanged.</summary>
    private void ApplyExactly(VirtualCamera v)
    {
        var src = v.Transform;
        var dst = Transform;
        dst.Position = src.Position;
        if (src.Parent is null && dst.Parent is null) dst.LocalEulerAngles = src.LocalEulerAngles;
        else dst.Rotation = src.Rotation;
        var cam = GetComponent<Camera>();
        if (cam is not null) cam.FieldOfView = v.FieldOfView;
    }

    private void Apply(in CameraPose pose)
    {
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        var cam = GetComponent<Camera>();
        if (cam is not null) cam.FieldOfView = pose.FieldOfView;
    }
}
