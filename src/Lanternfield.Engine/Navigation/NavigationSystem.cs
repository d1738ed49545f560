namespace Lanternfield.Engine.Navigation;

/// <summary>The world's navigation mesh, shared by its agents.</summary>
public sealed class NavigationSystem
{
    internal NavigationSystem(World world) { _ = world; }
}
