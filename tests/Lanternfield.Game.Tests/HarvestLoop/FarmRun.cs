using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Player;

namespace Lanternfield.Game.Tests.HarvestLoop;

/// <summary>
/// The real farm level, loaded from the game's build settings and started with a tap, with the
/// character steered through the keyboard axes. Frames of 1/60 s, fixed seed.
/// </summary>
internal sealed class FarmRun : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly World World;
    public readonly MemoryLogSink Log = new();

    public FarmRun(ulong seed = 1, IPreferenceStore? prefs = null)
    {
        World = new World(GameScenes.Build(), prefs ?? new InMemoryPreferenceStore(), new SeededRandom(seed), Log) { RethrowExceptions = true };
        World.Scenes.LoadImmediately(GameScenes.Farm);
        Step(2);
        World.Input.TapScreen(new Vector2(World.ScreenWidth / 2f, World.ScreenHeight / 2f));
        Step(2);
    }

    public PlayerService Hub => PlayerService.Instance!;
    public PlayerStateMachine Machine => Hub.PlayerStateMachine!;
    public BackPackController BackPack => GameFlowService.Instance!.BackPackController;
    public CapacityAdjuster Hand => Hub.HandCapacityController!;
    public Vector3 Position => Hub.Transform.Position;
    public int Carried => BackPack.CollectibleCounts[0] + BackPack.CollectibleCounts[1];

    /// <summary>Fills one bag of <paramref name="kind"/> just off the sell pad, then walks onto the pad, where it starts to sell.</summary>
    public void CarryFullBagOntoThePad(int kind)
    {
        WalkTo(new Vector3(14f, 0f, -1.5f), within: 0.3f);
        for (int i = 0; i < 20; i++)
        {
            BackPack.AddCollectibleToBag(kind);
            BackPack.CheckNumOfBag();
        }
        WalkTo(new Vector3(14f, 0f, -5f), within: 0.3f);
    }

    public SceneObject Find(string name) => World.Objects.FindByName(name) ?? throw new Xunit.Sdk.XunitException("missing " + name);

    public void Step(int frames = 1) => World.StepFrames(frames, Dt);

    public void StepSeconds(float seconds) => World.StepSeconds(seconds, Dt);

    /// <summary>Steers straight to <paramref name="target"/> (on the ground plane) and lets go of the stick.</summary>
    public void WalkTo(Vector3 target, float within = 0.1f, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            var d = target - Position;
            var flat = new Vector2(d.X, d.Z);
            if (flat.Length() <= within) break;
            World.Input.KeyboardAxes = flat.Length() > 0.5f ? Vector2.Normalize(flat) : flat * 2f;
            Step();
        }
        Release();
    }

    /// <summary>Walks through <paramref name="points"/> without letting go in between.</summary>
    public void WalkPath(params Vector3[] points)
    {
        for (int p = 0; p < points.Length; p++)
        {
            for (int i = 0; i < 3000; i++)
            {
                var d = points[p] - Position;
                var flat = new Vector2(d.X, d.Z);
                if (flat.Length() <= 0.1f) break;
                World.Input.KeyboardAxes = flat.Length() > 0.5f || p < points.Length - 1 ? Vector2.Normalize(flat) : flat * 2f;
                Step();
            }
        }
        Release();
    }

    /// <summary>Comes up to <paramref name="stand"/> from 1.5 u south, so the character faces north, and stops.</summary>
    public void StandFacingNorth(Vector3 stand) => WalkPath(stand - new Vector3(0f, 0f, 1.5f), stand);

    /// <summary>Waits while the character swings (up to 6 s), then a little longer for the felled crops to hide.</summary>
    public void HarvestWhileStanding()
    {
        StepWhile(() => !Machine.IsInAttackState, 0.5f);
        StepWhile(() => Machine.IsInAttackState, 6f);
        StepSeconds(0.3f);
    }

    /// <summary>A short walk north through the landing area and back south, then waits for flights to land.</summary>
    public void SweepNorthOf(Vector3 stand)
    {
        WalkPath(stand + new Vector3(0.8f, 0f, 3.5f), stand + new Vector3(0.8f, 0f, -1.5f));
        StepSeconds(0.5f);
    }

    public void Release()
    {
        World.Input.KeyboardAxes = Vector2.Zero;
        Step();
    }

    /// <summary>Steps while the condition holds, up to <paramref name="maxSeconds"/>; returns the frames stepped.</summary>
    public int StepWhile(Func<bool> condition, float maxSeconds)
    {
        int frames = 0, max = (int)(maxSeconds / Dt);
        while (condition() && frames < max)
        {
            Step();
            frames++;
        }
        return frames;
    }

    public void Dispose()
    {
        World.Dispose();
    }
}
