using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Randomness;

namespace Lanternfield.Bench;

/// <summary>
/// Colliders scattered over a square of the ground from a fixed seed: spheres, boxes (some turned) and
/// capsules, about a third of them triggers. Every fourth one moves along its own small loop each step.
/// The square's side is <see cref="Area"/> unless given: a wider one spreads the same kinds of colliders thinner.
/// </summary>
internal sealed class PhysicsScene
{
    public const float Area = 64f;
    // The loop table's length; it is a power of two so a step counter wraps with a mask.
    private const int LoopSteps = 256;

    private readonly Transform[] _moving;
    private readonly Vector3[] _origins;
    private readonly int[] _phases;
    private readonly Vector3[] _loop = new Vector3[LoopSteps];
    private int _step;

    public PhysicsScene(World world, int count, ulong seed, float side = Area)
    {
        World = world;
        var rng = new SeededRandom(seed);
        var moving = new List<Transform>();
        using (world.BeginBuild())
        {
            for (int i = 0; i < count; i++)
            {
                var o = new SceneObject($"C{i}");
                o.Transform.Position = new Vector3(rng.Range(0f, side), rng.Range(0f, 1.5f), rng.Range(0f, side));
                Collider c;
                switch (i % 3)
                {
                    case 0:
                        var s = o.AddComponent<SphereCollider>();
                        s.Radius = rng.Range(0.3f, 1f);
                        c = s;
                        break;
                    case 1:
                        var b = o.AddComponent<BoxCollider>();
                        b.Size = new Vector3(rng.Range(0.5f, 2f), rng.Range(0.5f, 2f), rng.Range(0.5f, 2f));
                        if (i % 2 == 0) o.Transform.EulerAngles = new Vector3(0, rng.Range(0f, 90f), 0);
                        c = b;
                        break;
                    default:
                        var k = o.AddComponent<CapsuleCollider>();
                        k.Radius = rng.Range(0.3f, 0.6f);
                        k.Height = rng.Range(1.5f, 2.5f);
                        c = k;
                        break;
                }
                c.IsTrigger = rng.Range(0, 3) == 0;
                if (i % 4 == 0) moving.Add(o.Transform);
            }
        }

        _moving = moving.ToArray();
        _origins = new Vector3[_moving.Length];
        _phases = new int[_moving.Length];
        for (int i = 0; i < _moving.Length; i++)
        {
            _origins[i] = _moving[i].Position;
            _phases[i] = rng.Range(0, LoopSteps);
        }
        for (int k = 0; k < LoopSteps; k++)
        {
            float a = k * (MathF.Tau / LoopSteps);
            _loop[k] = new Vector3(MathF.Cos(a) * 1.5f, 0, MathF.Sin(2 * a) * 1.5f);
        }
    }

    public World World { get; }

    public int MovingCount => _moving.Length;

    /// <summary>Moves the moving quarter one notch along their loops.</summary>
    public void Move()
    {
        int step = _step++;
        var moving = _moving;
        for (int i = 0; i < moving.Length; i++)
            moving[i].Position = _origins[i] + _loop[(step + _phases[i]) & (LoopSteps - 1)];
    }

    /// <summary>One frame of exactly one physics step (the fixed step is 0.02 s).</summary>
    public void Step()
    {
        Move();
        World.Step(PhysicsStepBench.Dt);
    }

    /// <summary>Runs whole loops so every pair list has grown to the largest it will need.</summary>
    public void WarmUp()
    {
        for (int i = 0; i < LoopSteps * 2; i++) Step();
    }
}
