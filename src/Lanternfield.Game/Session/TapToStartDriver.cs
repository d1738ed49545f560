using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Game.Interface;

namespace Lanternfield.Game.Session;

/// <summary>Taps the middle of the screen until the round has started, then leaves the input alone.</summary>
public sealed class TapToStartDriver : IInputDriver
{
    /// <summary>The start panel needs a couple of frames to be in place.</summary>
    public const int FirstTapFrame = 2;
    public const int RetryFrames = 60;

    public bool Started { get; private set; }

    public void Drive(World world, int frame)
    {
        if (Started) return;
        if (RoundStarted())
        {
            Started = true;
            return;
        }
        if (frame >= FirstTapFrame && (frame - FirstTapFrame) % RetryFrames == 0)
            world.Input.TapScreen(new Vector2(world.ScreenWidth * 0.5f, world.ScreenHeight * 0.5f));
    }

    public static bool RoundStarted() =>
        UIService.Exists && UIService.Instance!.uiManager is { } m && m.hudPanel is { ActiveSelf: true };
}
