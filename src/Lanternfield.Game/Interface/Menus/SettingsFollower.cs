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
        if (hudCanvas is not null) hudCanvas.UserScale = _settings.UiScaleFactor;
        bool show = _settings.ShowFrameRate;
        if (show == _shownFrameRate) return;
        _shownFrameRate = show;
        if (frameRateOverlay is not null) frameRateOverlay.Enabled = show;
    }
}
