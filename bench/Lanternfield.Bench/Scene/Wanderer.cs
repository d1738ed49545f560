using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Bench.Scene;

/// <summary>Circles its start point and spins, every frame; the stand-in for game code that moves things.</summary>
internal sealed class Wanderer : Behaviour
{
    private Vector3 _origin;

    public float Phase { get; set; }

    protected override void Start() => _origin = Transform.Position;

    protected override void Update()
    {
        float t = Time.GameTime + Phase;
        Transform.Position = _origin + new Vector3(MathF.Cos(t), 0, MathF.Sin(t)) * 0.75f;
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, MathUtil.Wrap360(e.Y + 90f * Time.DeltaTime), e.Z);
    }
}
