namespace Lanternfield.Game.Levels;

/// <summary>Switches the host sets from its command line before the first scene loads.</summary>
public static class LaunchFlags
{
    /// <summary>Developer keys and the debug overlay.</summary>
    public static bool Debug { get; set; }
}
