namespace Lanternfield.Desktop.Tests;

/// <summary>
/// Tests that open a window share one collection so their virtual X servers start one at a time:
/// xvfb-run's free-display search races when two start together, and the loser's window then finds
/// its display gone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
