using Lanternfield.Engine;
using Lanternfield.Engine.Input;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Interface.Menus;
using Lanternfield.Game.Utilities;

namespace Lanternfield.Game.Levels;

/// <summary>The farm's developer keys and frame-rate overlay.</summary>
public static class FarmDevWiring
{
    public const Key RestartKey = Key.F5;
    public const Key MoneyKey = Key.F6;
    public const Key WinKey = Key.F9;
    public const Key LoseKey = Key.F10;
    public const Key OverlayKey = Key.F3;

    public sealed class FarmDevTools
    {
        public required SceneObject Root { get; init; }
        public required DebugTool Overlay { get; init; }
        public required KeyHandler OverlayToggle { get; init; }
        public required LayersMaskHandler Layers { get; init; }

        /// <summary>The F5, F6, F9 and F10 keys; empty without <see cref="LaunchFlags.Debug"/>.</summary>
        public required IReadOnlyList<KeyHandler> DevKeys { get; init; }
    }

    /// <summary>
    /// The overlay starts shown with <see cref="LaunchFlags.Debug"/> or the frame-rate setting, its time-scale line
    /// only with the flag;
    /// <see cref="OverlayKey"/> toggles it (and the setting) in any build. The round and money keys exist only with the flag.
    /// </summary>
    public static FarmDevTools Build(UiPanel_Hud hud, GameEvents events)
    {
        var root = new SceneObject("DevTools");
        var overlay = root.AddComponent<DebugTool>();
        overlay.showFps = true;
        // The time-scale line and its arrow keys are for developers: the player's frame-rate setting shows the rate
        // alone, or walking north with the arrow keys would speed the game up.
        overlay.showTimescale = LaunchFlags.Debug;
        overlay.Enabled = LaunchFlags.Debug;

        var toggle = root.AddComponent(new KeyHandler { key = OverlayKey });
        // F3 and the settings page share one switch, kept between runs.
        toggle.onKeyDown!.Add(() =>
        {
            var settings = PlayerSettings.Current;
            settings.ShowFrameRate = !overlay.Enabled;
            overlay.Enabled = settings.ShowFrameRate;
        });

        var layers = root.AddComponent<LayersMaskHandler>();

        var keys = new List<KeyHandler>(4);
        if (LaunchFlags.Debug)
        {
            keys.Add(Bind(root, RestartKey, hud.restart));
            keys.Add(Bind(root, MoneyKey, hud.IncreaseMoney));
            keys.Add(Bind(root, WinKey, () => events.EndRound(true)));
            keys.Add(Bind(root, LoseKey, () => events.EndRound(false)));
        }
        return new FarmDevTools { Root = root, Overlay = overlay, OverlayToggle = toggle, Layers = layers, DevKeys = keys };
    }

    private static KeyHandler Bind(SceneObject root, Key key, Action call)
    {
        var handler = root.AddComponent(new KeyHandler { key = key });
        handler.onKeyDown!.Add(call);
        return handler;
    }
}
