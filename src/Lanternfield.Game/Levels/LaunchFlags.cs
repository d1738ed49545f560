using Lanternfield.Engine;

namespace Lanternfield.Game.Levels;

/// <summary>
/// Switches the session sets from its command line before the first scene loads. They belong to the
/// world, so a second world in the same process starts with them off.
/// </summary>
public static class LaunchFlags
{
    private static readonly WorldSlot<bool> s_debug = new();

    /// <summary>Developer keys and the debug overlay. Setting it needs a current world.</summary>
    public static bool Debug
    {
        get => s_debug.Value;
        set => s_debug.Value = value;
    }
}
