using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Input;
using Lanternfield.Game.Session;

namespace Lanternfield.Game.Tests.Session;

/// <summary>
/// Fixed input by frame number, with no look at the game: taps, stick pushes, a held key and a drag, so a
/// recording holds every kind of input a host writes.
/// </summary>
internal sealed class ScriptedDriver : IInputDriver
{
    public void Drive(World world, int frame)
    {
        var input = world.Input;
        var centre = new Vector2(world.ScreenWidth * 0.5f, world.ScreenHeight * 0.5f);
        if (frame is 2 or 62) input.TapScreen(centre);

        // Walk a square: left, forward, right, back, two seconds each, with a pause between.
        int leg = frame / 150 % 4;
        bool walking = frame >= 90 && frame % 150 < 120;
        input.KeyboardAxes = !walking ? Vector2.Zero : leg switch
        {
            0 => new Vector2(-1, 0),
            1 => new Vector2(0, 1),
            2 => new Vector2(0.6f, -0.8f),
            _ => new Vector2(0, -1),
        };
        input.SetKey(Key.A, walking && leg == 0);
        input.SetKey(Key.Space, frame % 97 == 0);

        // A drag from the middle of the screen now and then.
        bool drag = frame % 400 is >= 300 and < 340;
        input.SetPointer(centre + new Vector2(frame % 400 - 300, 0), drag);
    }
}
