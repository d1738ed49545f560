using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Particles;
using Lanternfield.Engine.Rendering;

namespace Lanternfield.Game.Fx;

/// <summary>
/// The visible and audible answers to the feedback moments: chips on a hit, a shake when a tree falls,
/// a burst on a purchase, a honk as the truck leaves, dust and steps while running, and the short trail
/// behind a piece flying to the backpack. A few shared emitters in world space serve every object, so
/// nothing is spawned per event.
/// </summary>
public sealed class FeelEffects : Behaviour
{
    public const int ChipsPerHit = 7;
    public const int BurstCount = 36;
    public const float RunSpeed = 2.5f;
    public const float DustPerSecond = 14f;
    public const float StepInterval = 0.3f;
    public const float ShakeAmplitude = 0.22f;
    public const float ShakeSeconds = 0.45f;

    public Feedback _feedback = null!;
    public SfxManager? _sfx;
    public Camera? _camera;
    public Transform? _player;

    public ParticleSystem _chips = null!;
    public ParticleSystem _dust = null!;
    public ParticleSystem _trail = null!;
    public ParticleSystem _burst = null!;

    /// <summary>Chip and trail colours by piece kind (apple, wheat, wood).</summary>
    public Color[] _kindColors = [];

    private Action<Vector3, int>? _onHit;
    private Action<Vector3>? _onFelled, _onUpgrade, _onTruck;
    private Vector3 _lastPlayer;
    private bool _havePlayer;
    private float _dustDebt, _stepClock, _shakeLeft, _shakeTime;

    /// <summary>The shake's current strength, 0 when still.</summary>
    public float ShakeLeft => _shakeLeft;

    protected override void Awake() => _feedback.Effects = this;

    protected override void Start()
    {
        _feedback.OnHit += _onHit = Hit;
        _feedback.OnTreeFelled += _onFelled = Felled;
        _feedback.OnUpgradeBought += _onUpgrade = Upgrade;
        _feedback.OnTruckLeft += _onTruck = TruckLeft;
    }

    /// <summary>One mote of a flying piece's trail.</summary>
    public void EmitTrail(Vector3 at, int kind)
    {
        _trail.StartColor = KindColor(kind).WithAlpha(0.8f);
        _trail.Transform.Position = at;
        _trail.Emit(1);
    }

    private Color KindColor(int kind) => (uint)kind < (uint)_kindColors.Length ? _kindColors[kind] : Color.White;

    private void Hit(Vector3 at, int kind)
    {
        _chips.StartColor = KindColor(kind);
        _chips.Transform.Position = at + new Vector3(0, kind == 2 ? 1.0f : 0.5f, 0);
        _chips.Emit(ChipsPerHit);
        _sfx?.PlayOneShot(kind == 2 ? FarmSounds.Chop : FarmSounds.Hit);
    }

    private void Felled(Vector3 at)
    {
        _shakeLeft = 1f;
        _shakeTime = 0f;
        _chips.StartColor = KindColor(2);
        _chips.Transform.Position = at + new Vector3(0, 0.4f, 0);
        _chips.Emit(ChipsPerHit * 2);
        _sfx?.PlayOneShot(FarmSounds.Fell);
    }

    private void Upgrade(Vector3 at)
    {
        _burst.Transform.Position = at + new Vector3(0, 0.3f, 0);
        _burst.Emit(BurstCount);
    }

    private void TruckLeft(Vector3 at) => _sfx?.PlayOneShot(FarmSounds.Honk);

    protected override void Update()
    {
        if (_player is null || !_player.SceneObject.IsAlive) return;
        float dt = Time.DeltaTime;
        var p = _player.Position;
        if (!_havePlayer || dt <= 0f)
        {
            _lastPlayer = p;
            _havePlayer = true;
            return;
        }
        var moved = p - _lastPlayer;
        _lastPlayer = p;
        float speed = MathF.Sqrt(moved.X * moved.X + moved.Z * moved.Z) / dt;
        if (speed < RunSpeed)
        {
            _stepClock = StepInterval * 0.5f;
            return;
        }
        _dustDebt += DustPerSecond * dt;
        int due = (int)_dustDebt;
        if (due > 0)
        {
            _dustDebt -= due;
            _dust.Transform.Position = p + new Vector3(0, 0.08f, 0) - moved / (speed * dt) * 0.3f;
            _dust.Emit(due);
        }
        _stepClock += dt;
        if (_stepClock >= StepInterval)
        {
            _stepClock -= StepInterval;
            _sfx?.PlayOneShot(FarmSounds.Step);
        }
    }

    protected override void LateUpdate()
    {
        if (_camera is null) return;
        if (_shakeLeft <= 0f)
        {
            if (_camera.ShakeOffset != Vector3.Zero) _camera.ShakeOffset = Vector3.Zero;
            return;
        }
        float dt = Time.DeltaTime;
        _shakeTime += dt;
        _shakeLeft = MathF.Max(0f, _shakeLeft - dt / ShakeSeconds);
        // Two detuned sines read as a rattle without a random stream, so replays stay the same.
        float a = ShakeAmplitude * _shakeLeft * _shakeLeft;
        _camera.ShakeOffset = new Vector3(
            MathF.Sin(_shakeTime * 71f) * a,
            MathF.Sin(_shakeTime * 53f + 1.3f) * a * 0.6f,
            MathF.Sin(_shakeTime * 61f + 2.1f) * a * 0.4f);
    }
}
