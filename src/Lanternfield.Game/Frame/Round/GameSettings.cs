using Lanternfield.Engine;

namespace Lanternfield.Game.Frame;

/// <summary>Frame pacing: a 60 frames per second target without vertical sync.</summary>
public sealed class GameSettings : SingleInstanceService<GameSettings>
{
    public const int FrameRateTarget = 60;

    protected override void OnInstanceTaken()
    {
        Time.TargetFrameRate = FrameRateTarget;
        Time.VSyncCount = 0;
    }
}
