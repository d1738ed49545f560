/*
 * Checks the day and night cycle against the clock: when the colours change, when the night event
 * is raised and which colours reach the ambient light and the sun. Build sets up a world with a
 * sun and a controller, whose four times a test can shorten. The returned Cycle steps that world
 * in seconds and keeps the raised events with their game time. Frames are 1/60 s, so checks sit
 * slightly before or after a boundary and not on it.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Night;
using Lanternfield.Game.Tests.Frame;

namespace Lanternfield.Game.Tests.Night;

public class DayNightControllerTests
{
    /// <summary>
    /// The alphas of 0.3 and 0.5 differ from 1 on purpose of the alpha test: a colour applied
    /// unchanged would fail it.
    /// </summary>
    private static readonly Color Day = new(0.86f, 0.84f, 0.76f, 0.3f);
    private static readonly Color NightColor = new(0.20f, 0.24f, 0.45f, 0.5f);

    private sealed class Cycle : IDisposable
    {
        public FrameTestWorld Frame = null!;
        public DayNightController Controller = null!;
        public Light Sun = null!;
        public List<(float Time, string Weather)> Events = new();

        public void Dispose() => Frame.Dispose();

        public void StepSeconds(float seconds) => Frame.Step((int)MathF.Round(seconds * 60f));

        public float Now => Time.GameTime;
    }

    /// <summary>
    /// The two transition lengths go to fields with other names: toNight sets _durationOfDay, the
    /// change that ends the day, and toDay sets _durationOfNight, the change that ends the night.
    /// </summary>
    private static Cycle Build(float dayTime = 10, float nightTime = 5, float toNight = 2, float toDay = 3)
    {
        var c = new Cycle();
        c.Frame = new FrameTestWorld(w =>
        {
            new SceneObject("pump").AddComponent<Updater>();
            w.Rendering.AmbientLight = Day;
            var sunObject = new SceneObject("sun");
            c.Sun = sunObject.AddComponent(new Light { Kind = LightKind.Directional, Color = Day });
            var o = new SceneObject("cycle");
            c.Controller = o.AddComponent(new DayNightController
            {
                _colorSetter = o.AddComponent<ColorSetter>(),
                _colorSetterLight = o.AddComponent<ColorSetter>(),
                _directinoalLight = c.Sun,
                _dayColor = Day,
                _nightColor = NightColor,
                _dayTime = dayTime,
                _nightTime = nightTime,
                _durationOfDay = toNight,
                _durationOfNight = toDay,
            });
            // Subscribed while the scene is being built, before the first frame, so an early event
            // would be recorded too.
            c.Controller.OnChagneWeather += s => c.Events.Add((Time.GameTime, s));
        });
        return c;
    }

    private static void Near(Color expected, Color actual)
    {
        // Alpha is left out, because applied colours have alpha 1 while the expected constants
        // don't.
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
    }

    [Fact]
    public void Day_then_a_transition_to_night_that_raises_night_once_and_back_to_day_without_it()
    {
        using var c = Build();
        c.StepSeconds(9.9f);
        Assert.True(c.Controller.day);
        Near(Day, World.Current.Rendering.AmbientLight);

        // The clock is at 10.9 s, inside the change that runs from 10 to 12 s. The day flag stays
        // true until the night colour is reached.
        c.StepSeconds(1f);   // the 2 s transition to night is under way
        Assert.Empty(c.Events);
        Assert.True(c.Controller.day);

        c.StepSeconds(1.2f);   // past 12 s: night colour reached
        Assert.Single(c.Events);
        Assert.Equal("night", c.Events[0].Weather);
        Assert.InRange(c.Events[0].Time, 11.9f, 12.1f);
        Assert.False(c.Controller.day);
        Near(NightColor, World.Current.Rendering.AmbientLight);
        Near(NightColor, c.Sun.Color);

        // Night lasts from 12 to 17 s and the change back to 20 s. This step ends near 20.3 s, and
        // the event count stays at one because the return to day raises nothing.
        c.StepSeconds(5f + 3.2f);   // night 5 s, then 3 s back to day
        Assert.True(c.Controller.day);
        Near(Day, World.Current.Rendering.AmbientLight);
        Assert.Single(c.Events);

        // The second day ends at 30 s and its change at 32 s. The clock now stands near 32.5 s,
        // just past the second night event.
        c.StepSeconds(10f + 2.2f);   // the next night
        Assert.Equal(2, c.Events.Count);
    }

    [Fact]
    public void Applied_colours_always_have_alpha_one()
    {
        using var c = Build(dayTime: 1, toNight: 1);
        c.StepSeconds(1.5f);
        Assert.Equal(1f, World.Current.Rendering.AmbientLight.A);
        Assert.Equal(1f, c.Sun.Color.A);
    }

    [Fact]
    public void A_transition_starts_from_the_current_colour()
    {
        using var c = Build(dayTime: 1, toNight: 2);
        var elsewhere = new Color(1f, 0f, 0f, 1f);
        c.StepSeconds(0.9f);
        // Replaced a tenth of a second before the change begins at 1 s, so the change has to pick
        // up this red and not the day colour.
        World.Current.Rendering.AmbientLight = elsewhere;
        // At 2 s half of the change is done: red is midway from 1 to 0.20, which is 0.6, and green
        // midway from 0 to 0.24, which is 0.12.
        c.StepSeconds(1.1f);   // halfway through the transition
        var halfway = World.Current.Rendering.AmbientLight;
        Assert.InRange(halfway.R, 0.55f, 0.65f);   // from 1 toward 0.20
        Assert.InRange(halfway.G, 0.07f, 0.17f);   // from 0 toward 0.24
    }
}
