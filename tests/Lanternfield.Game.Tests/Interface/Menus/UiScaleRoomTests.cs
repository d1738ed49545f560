using System.Numerics;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Interface.Menus;
using Lanternfield.Game.Levels;

namespace Lanternfield.Game.Tests.Interface.Menus;

/// <summary>A larger UI scale is given as far as the farm's HUD has room for it, and a smaller one as chosen.</summary>
public class UiScaleRoomTests
{
    private static float Given(int width, int height, float chosen) =>
        SettingsFollower.RoomyScale(chosen, new Vector2(width, height), Canvas.DefaultReferenceResolution, 0.5f, FarmMenuWiring.HudRoom);

    [Theory]
    [InlineData(1280, 720, 1.25f, 1.25f, 1.25f)]  // room to spare: as chosen
    [InlineData(1280, 720, 2f, 1.6f, 1.85f)]      // the top row is full a little under 180 %
    [InlineData(3840, 2160, 2f, 1.6f, 1.85f)]     // the same shape, the same room
    [InlineData(720, 1280, 1.5f, 1f, 1f)]         // a tall window's top row is full at 100 %
    [InlineData(640, 360, 1.5f, 1.1f, 1.25f)]     // the longest tutorial step must still fit beside the counters
    [InlineData(640, 360, 0.75f, 0.75f, 0.75f)]   // smaller always fits
    [InlineData(720, 1280, 1f, 1f, 1f)]           // Auto
    public void The_HUD_grows_only_as_far_as_the_window_has_room(int width, int height, float chosen, float least, float most)
    {
        float given = Given(width, height, chosen);
        Assert.InRange(given, least, most);
    }
}
