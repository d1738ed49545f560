using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game.Tutorial;

/// <summary>
/// The tutorial's arrow shrinks away while the farmer stands under it and grows back when he walks off. It
/// says where to go; once he is there it would only sit on his hat, as it did in the middle of the wheat field
/// that the first step points at and he harvests.
/// </summary>
public sealed class ArrowGivesWay : Behaviour
{
    /// <summary>Ground distance from the arrow's spot within which the arrow would be drawn on the farmer's head.</summary>
    public const float Reach = 1.8f;
    public const float ShrinkSeconds = 0.2f;

    public Transform? _player;
    /// <summary>The bobbing model under the arrow's root: the steps place the root, this scales the model.</summary>
    public Transform? _model;

    private float _shown = 1f;

    /// <summary>How much of the arrow shows, 0 (gone) to 1.</summary>
    public float Shown => _shown;

    /// <summary>Whether the farmer at <paramref name="player"/> stands under an arrow placed at <paramref name="arrow"/>.</summary>
    public static bool IsUnder(Vector3 player, Vector3 arrow)
    {
        float dx = player.X - arrow.X, dz = player.Z - arrow.Z;
        return dx * dx + dz * dz < Reach * Reach;
    }

    protected override void LateUpdate()
    {
        if (_model is null || _player is null || !_player.SceneObject.IsAlive) return;
        float goal = IsUnder(_player.Position, Transform.Position) ? 0f : 1f;
        if (_shown == goal) return;
        float step = ShrinkSeconds > 0f ? Time.DeltaTime / ShrinkSeconds : 1f;
        _shown = goal > _shown ? MathF.Min(goal, _shown + step) : MathF.Max(goal, _shown - step);
        _model.LocalScale = new Vector3(_shown, _shown, _shown);
        // Fully gone, it is not drawn at all.
        _model.SceneObject.SetActive(_shown > 0f);
    }
}
