using Lanternfield.Engine.Cameras;
using Lanternfield.Game.Fx;

namespace Lanternfield.Game.Frame;

/// <summary>Registry of the scene's effect-related references.</summary>
public sealed class FxService : SingleInstanceService<FxService>
{
    public Camera mainCamera = null!;
    public VfxManager vfxManager = null!;

    /// <summary>Where gameplay reports the moments that get a reaction; null in scenes without effects.</summary>
    public Feedback? feedback;
}
