using Lanternfield.Engine;
using Lanternfield.Engine.Physics;

namespace Lanternfield.Game.Utilities;

/// <summary>Looks up the "Default" layer and the "Ground" mask by name.</summary>
public sealed class LayersMaskHandler : Behaviour
{
    public int defaultLayer;
    public LayerMask groundMask;

    protected override void Awake() => SetUp();

    public void SetUp()
    {
        defaultLayer = Layers.NameToLayer("Default");
        int ground = Layers.NameToLayer("Ground");
        // An unknown name gives -1; shifting by it would set the top bit instead of none.
        groundMask = ground < 0 ? LayerMask.Nothing : new LayerMask(1 << ground);
    }
}
