using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Input;
using Lanternfield.Engine.UI;

namespace Lanternfield.Game.Interface.Menus;

/// <summary>Keeps the HUD's scale and the frame-rate overlay in step with the settings, every frame, so a change shows at once.</summary>
public sealed class SettingsFollower : Behaviour
{
    public const Key FullscreenKey = Key.F11;

    public Canvas? hudCanvas;
    public Behaviour? frameRateOverlay;

    /// <summary>
    /// The largest UI scale the HUD has room for in a window of this size, given the canvas scale that fits it at 1;
    /// a larger choice is given only as far as that (none: no limit).
    /// </summary>
    public Func<Vector2, float, float>? hudRoom;

    private PlayerSettings _settings = null!;
    private bool _shownFrameRate;

    protected override void Awake() => _settings = PlayerSettings.Current;

    protected override void Start()
    {
        // The developer flag shows the overlay from the start; the setting takes over from its first change.
        _shownFrameRate = _settings.ShowFrameRate;
        if (frameRateOverlay is not null && _shownFrameRate) frameRateOverlay.Enabled = true;
        Follow();
    }

    protected override void Update()
    {
        // In the game, not the host, so a recording replays the switch with the rest of the input.
        if (World.Current.Input.KeyDown(FullscreenKey)) _settings.Fullscreen = !_settings.Fullscreen;
        Follow();
    }

    private void Follow()
    {
        if (hudCanvas is not null)
        {
            var world = World.Current;
            hudCanvas.UserScale = RoomyScale(_settings.UiScaleFactor, new Vector2(world.ScreenWidth, world.ScreenHeight),
                hudCanvas.ReferenceResolution, hudCanvas.MatchWidthOrHeight, hudRoom);
        }
        bool show = _settings.ShowFrameRate;
        if (show == _shownFrameRate) return;
        _shownFrameRate = show;
        if (frameRateOverlay is not null) frameRateOverlay.Enabled = show;
    }

    /// <summary>
    /// The scale the HUD gets for a <paramref name="chosen"/> one: above 1 only as far as <paramref name="room"/> allows
    /// on <paramref name="screen"/>, and never below 1 for that (the HUD is laid out to fit at 1).
    /// </summary>
    public static float RoomyScale(float chosen, Vector2 screen, Vector2 reference, float match, Func<Vector2, float, float>? room)
    {
        if (chosen <= 1f || room is null) return chosen;
        float fit = Canvas.ComputeScaleFactor(screen, reference, match);
        if (!(fit > 0f)) return chosen;
        return MathF.Max(1f, MathF.Min(chosen, room(screen, fit)));
    }
}
