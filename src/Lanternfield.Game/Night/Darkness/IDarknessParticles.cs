using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game.Night.Darkness;

/// <summary>
/// The pooled effects the player hub plays for darkness: 0 the dark aura, 1 the crop-loss burst.
/// The scene's effects manager provides it; without one the hub plays nothing.
/// </summary>
public interface IDarknessParticles
{
    /// <summary>Spawns a copy of effect <paramref name="index"/> at the pose, with no parent.</summary>
    SceneObject? PlayParticle(int index, Vector3 position, Quaternion rotation);

    /// <summary>Returns a copy to the pool; nothing happens without one.</summary>
    void StopParticle(SceneObject? particle);

    /// <summary>The rotation of effect <paramref name="index"/>'s own template.</summary>
    Quaternion TemplateRotation(int index);
}
