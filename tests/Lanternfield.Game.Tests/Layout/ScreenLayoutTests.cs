namespace Lanternfield.Game.Tests.Layout;

/// <summary>Every screen at every window size: nothing overlaps, nothing is cut, nothing is too small to read, nothing hides what matters.</summary>
public class ScreenLayoutTests
{
    [Theory]
    [MemberData(nameof(LayoutScreens.Names), MemberType = typeof(LayoutScreens))]
    public void The_screen_lays_out_cleanly_at_every_window_size(string screen)
    {
        using var open = LayoutScreens.Open(screen);
        ScreenLayoutCheck.AssertClean(open.World, open.Settle, open.Keep);
    }
}
