using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Pooling;
using Lanternfield.Engine.Rendering;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Tests.Frame;

namespace Lanternfield.Game.Tests.Harvest;

/// <summary>A ground box, a hammer volume parked far away, and the farm's piece templates. One physics step per frame.</summary>
internal sealed class HarvestField : IDisposable
{
    public const float Dt = 0.02f;
    public static readonly Vector3 Parked = new(50f, 0.5f, 50f);

    public readonly FrameTestWorld T;
    public SceneObject Hammer = null!;
    public BoxCollider HammerBox = null!;
    public readonly Template ApplePiece, WheatPiece, WoodPiece;
    public readonly Template?[] Pieces;

    public HarvestField(Action<World>? build = null)
    {
        ApplePiece = FarmHarvestWiring.PieceTemplate("ApplePiece", Color.Red, Primitive.Sphere);
        WheatPiece = FarmHarvestWiring.PieceTemplate("WheatPiece", Color.Yellow, Primitive.Sphere);
        WoodPiece = FarmHarvestWiring.PieceTemplate("WoodPiece", Color.Black, Primitive.Sphere);
        Pieces = [ApplePiece, WheatPiece, WoodPiece];
        T = new FrameTestWorld(w =>
        {
            var ground = new SceneObject("Ground") { Tag = "Ground" };
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(64f, 1f, 64f);

            Hammer = new SceneObject("KillArea") { Tag = "Hammer" };
            Hammer.Transform.Position = Parked;
            HammerBox = Hammer.AddComponent<BoxCollider>();
            HammerBox.IsTrigger = true;
            HammerBox.Size = new Vector3(0.5f);
            build?.Invoke(w);
        });
    }

    public World World => T.World;

    public void Step(int frames = 1) => T.Step(frames, Dt);

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// <summary>A pool copy of a plant or tree at <paramref name="at"/>; its first-frame step has run.</summary>
    public Crop Plant(Template template, Vector3 at, Action<CollectibleControllerBase>? configure = null)
    {
        var root = Pool.Spawn(template, at);
        var harvest = root.GetComponentInChildren<CollectibleControllerBase>()!;
        configure?.Invoke(harvest);
        Step();
        return new Crop(root, harvest);
    }

    /// <summary>Swings the hammer volume through the hit box at <paramref name="at"/>: in for one step, out for one.</summary>
    public void Swing(Vector3 at)
    {
        Hammer.Transform.Position = at + new Vector3(0f, 0.5f, 0f);
        Step();
        Hammer.Transform.Position = Parked;
        Step();
    }

    /// <summary>Live copies of <paramref name="template"/> the pool has handed out.</summary>
    public List<SceneObject> Spawned(Template template)
    {
        var found = new List<SceneObject>();
        foreach (var o in World.Objects.Roots)
            if (o.IsAlive && o.Name == template.Name && o.ActiveSelf) found.Add(o);
        return found;
    }

    public void Dispose() => T.Dispose();
}

internal sealed record Crop(SceneObject Root, CollectibleControllerBase Harvest)
{
    public float Height => Harvest._obj.Transform.LocalScale.Y;
    public float Health => Harvest.HealthSystem.Health;
    public Vector3 HitBox => Harvest._collider.Size;
    public Vector3 At => Root.Transform.Position;
}
