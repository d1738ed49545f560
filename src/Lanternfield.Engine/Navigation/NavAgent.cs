using System.Numerics;

namespace Lanternfield.Engine.Navigation;

/// <summary>
/// Drives its object along a path on <see cref="NavigationSystem.Mesh"/>. The object slides along the
/// path's corners in x–z (its height is left as placed), speeds up and brakes with
/// <see cref="Acceleration"/>, comes to rest <see cref="StoppingDistance"/> short of the destination
/// and turns its yaw toward the way it moves. Once at rest it no longer touches the transform, so the
/// position stays bit-identical from frame to frame. Paths are planned only in <see cref="SetDestination"/>.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private const float ArriveEpsilon = 1e-5f;

    // Room for a long way round, so the first path mid-game grows nothing.
    private readonly List<Vector3> _corners = new(32);
    private int _next;          // index of the corner being driven to
    private float _speed;       // current speed along the path
    private float _maxSpeed = 3.5f;

    /// <summary>Top speed in units per second; a change applies at once, also mid-trip.</summary>
    public float Speed
    {
        get => _maxSpeed;
        set => _maxSpeed = float.IsFinite(value) && value > 0 ? value : 0;
    }

    /// <summary>Units per second squared, for speeding up and braking; 0 or less changes speed instantly.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Turn rate in degrees per second; 0 or less turns instantly.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>Drives backwards: the tail, not the nose, turns toward the way it moves, as a truck backs up to its dock.</summary>
    public bool Reversing { get; set; }

    /// <summary>The agent rests once it is this far (along the path) from the destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Informational; paths are not shrunk by it.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>The point on the mesh nearest to the last accepted destination.</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>True while the agent is on its way.</summary>
    public bool HasPath { get; private set; }

    /// <summary>Length of the path still to drive; 0 without a path.</summary>
    public float RemainingDistance { get; private set; }

    public Vector3 Velocity { get; private set; }

    /// <summary>Holds the agent where it is, keeping its path for when it is released.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value)
            {
                _speed = 0;
                Velocity = Vector3.Zero;
            }
        }
    }

    private bool _isStopped;

    /// <summary>The corners of the current path, start and end included.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>Plans a path to the mesh point nearest <paramref name="target"/>. False, and the agent halts, when none exists.</summary>
    public bool SetDestination(Vector3 target)
    {
        var mesh = World.Current.Navigation.Mesh;
        var position = Transform.Position;
        if (mesh is null || !IsFinite(target) || !mesh.FindPath(position, target, _corners) || _corners.Count == 0)
        {
            ResetPath();
            return false;
        }

        Destination = _corners[^1];
        // A start off the mesh drives onto it first; otherwise the first corner is where the agent stands.
        _next = FlatDistance(position, _corners[0]) > ArriveEpsilon ? 0 : 1;
        if (_next >= _corners.Count) _next = _corners.Count - 1;

        // Keep the part of the current motion that goes the new way, so a reversal starts from rest.
        var heading = Flat(_corners[_next] - position);
        if (_speed > 0 && heading.LengthSquared() > 0 && Velocity.LengthSquared() > 0)
            _speed = MathF.Max(0, Vector3.Dot(Vector3.Normalize(Velocity), Vector3.Normalize(heading))) * _speed;
        else
            _speed = 0;
        Velocity = Vector3.Zero;
        HasPath = true;
        RemainingDistance = PathLength(position);
        return true;
    }

    /// <summary>Drops the path; the agent stands still where it is.</summary>
    public void ResetPath()
    {
        _corners.Clear();
        _next = 0;
        _speed = 0;
        HasPath = false;
        RemainingDistance = 0;
        Velocity = Vector3.Zero;
    }

    internal override void SystemUpdate()
    {
        if (!HasPath || _isStopped) return;
        float dt = Time.DeltaTime;
        if (!(dt > 0)) return;

        var start = Transform.Position;
        float remaining = PathLength(start);
        float toTravel = remaining - MathF.Max(0, StoppingDistance);
        if (toTravel <= ArriveEpsilon)
        {
            Arrive(remaining);
            return;
        }

        float speed = _maxSpeed;
        float accel = Acceleration;
        if (accel > 0)
        {
            speed = MathF.Min(speed, _speed + accel * dt);
            speed = MathF.Min(speed, MathF.Sqrt(2 * accel * toTravel));
        }
        if (speed <= 0)
        {
            _speed = 0;
            Velocity = Vector3.Zero;
            return;
        }
        _speed = speed;

        float step = speed * dt;
        bool arriving = step >= toTravel;
        if (arriving) step = toTravel;

        var position = Advance(start, step, out var direction);
        Transform.Position = position;
        Turn(Reversing ? -direction : direction, dt);

        if (arriving)
        {
            Arrive(remaining - step);
            return;
        }
        Velocity = direction * speed;
        RemainingDistance = remaining - step;
    }

    private void Arrive(float remaining)
    {
        _speed = 0;
        Velocity = Vector3.Zero;
        HasPath = false;
        RemainingDistance = MathF.Max(0, remaining);
    }

    /// <summary>Moves <paramref name="step"/> along the corners from <paramref name="position"/>.</summary>
    private Vector3 Advance(Vector3 position, float step, out Vector3 direction)
    {
        direction = Vector3.Zero;
        while (_next < _corners.Count)
        {
            var corner = _corners[_next];
            var delta = Flat(corner - position);
            float length = delta.Length();
            if (length > 0) direction = delta / length;
            if (step < length)
            {
                position += direction * step;
                return position;
            }
            step -= length;
            position = new Vector3(corner.X, position.Y, corner.Z);
            if (_next == _corners.Count - 1) return position;
            _next++;
        }
        return position;
    }

    private void Turn(Vector3 direction, float dt)
    {
        if (direction.LengthSquared() == 0) return;
        var euler = Transform.EulerAngles;
        float target = MathF.Atan2(direction.X, direction.Z) * MathUtil.Rad2Deg;
        float delta = MathUtil.DeltaAngle(euler.Y, target);
        if (delta == 0) return;
        float maxTurn = AngularSpeed > 0 ? AngularSpeed * dt : float.PositiveInfinity;
        float yaw = MathF.Abs(delta) <= maxTurn ? target : euler.Y + MathF.Sign(delta) * maxTurn;
        Transform.EulerAngles = new Vector3(euler.X, MathUtil.Wrap360(yaw), euler.Z);
    }

    private float PathLength(Vector3 position)
    {
        if (_corners.Count == 0) return 0;
        float total = FlatDistance(position, _corners[_next]);
        for (int i = _next + 1; i < _corners.Count; i++) total += FlatDistance(_corners[i - 1], _corners[i]);
        return total;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
