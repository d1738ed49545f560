using System.Numerics;
using Lanternfield.Engine.Navigation;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Engine.Scenes;

namespace Lanternfield.Engine.Tests.Navigation;

/// <summary>A headless world with one mesh and one agent on it.</summary>
internal sealed class NavFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    public NavFixture(INavMesh? mesh, Vector3 agentStart, float yaw = 0)
    {
        World = new World(BuildSettings.Of(new DelegateScene("nav", _ => { })),
            new InMemoryPreferenceStore(), new SeededRandom(1), new MemoryLogSink());
        World.RethrowExceptions = true;
        World.Scenes.LoadImmediately(0);
        World.Navigation.Mesh = mesh;
        var obj = new SceneObject("agent");
        obj.Transform.Position = agentStart;
        obj.Transform.EulerAngles = new Vector3(0, yaw, 0);
        Agent = obj.AddComponent<NavAgent>();
        World.StepFrames(1, Dt);
    }

    public World World { get; }

    public NavAgent Agent { get; }

    public Vector3 Position => Agent.Transform.Position;

    public void Step(int frames = 1) => World.StepFrames(frames, Dt);

    /// <summary>Steps until the agent has no path, calling <paramref name="eachFrame"/> after every frame; false if it never gets there.</summary>
    public bool RunUntilArrived(int maxFrames, Action<Vector3>? eachFrame = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Step();
            eachFrame?.Invoke(Position);
            if (!Agent.HasPath) return true;
        }
        return false;
    }

    public static float FlatDistance(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    /// <summary>The L: a long arm along x (z 0…2) and an arm up z at x 8…10, split so every shared edge is whole.</summary>
    public static NavMesh LShape() => new NavMesh()
        .AddRectangle(0, 0, 8, 2)
        .AddRectangle(8, 0, 10, 2)
        .AddRectangle(8, 2, 10, 10);

    public static bool InsideL(Vector3 p)
    {
        const float e = 1e-3f;
        bool longArm = p.X >= -e && p.X <= 10 + e && p.Z >= -e && p.Z <= 2 + e;
        bool upArm = p.X >= 8 - e && p.X <= 10 + e && p.Z >= -e && p.Z <= 10 + e;
        return longArm || upArm;
    }

    public void Dispose() => World.Dispose();
}
