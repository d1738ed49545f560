namespace Lanternfield.Engine.Navigation;

/// <summary>The world's navigation mesh, shared by its agents.</summary>
public sealed class NavigationSystem
{
    internal NavigationSystem(World world) { _ = world; }

    /// <summary>The mesh agents plan on; without one every destination is refused.</summary>
    public INavMesh? Mesh { get; set; }
}
