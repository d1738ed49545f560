using Lanternfield.Engine.Rendering;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Night;
using Lanternfield.Game.Tests.HarvestLoop;

namespace Lanternfield.Game.Tests.Night;

/// <summary>The sun follows the cycle: warm and low through the evening and dusk, white again by night and day.</summary>
public class SunPathTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]       // noon
    [InlineData(0.5f, 0f, 1f)]     // halfway through a change: dawn or dusk at its warmest
    [InlineData(1f, 0.7f, 0f)]     // night: no warmth whatever the evening was
    [InlineData(0f, 0.7f, 0.7f)]   // the end of a day's evening
    [InlineData(0.25f, 0.7f, 0.75f)]
    [InlineData(1.5f, 0f, 0f)]     // out of range reads as night
    public void Warmth_peaks_halfway_through_a_change_and_carries_the_evening_into_dusk(float night, float evening, float warmth)
    {
        Assert.Equal(warmth, SunPath.WarmthAt(night, evening), 3);
    }

    [Theory]
    [InlineData(90f, 20f, 0f)]
    [InlineData(20f, 20f, 0f)]
    [InlineData(10f, 20f, 0.5f)]
    [InlineData(0f, 20f, 1f)]
    [InlineData(5f, 0f, 0f)]       // no evening at all
    public void The_evening_eases_in_over_the_last_seconds_of_the_day(float left, float seconds, float evening)
    {
        Assert.Equal(evening, SunPath.EveningAt(left, seconds), 3);
    }

    [Fact]
    public void On_the_farm_the_evening_and_dusk_light_is_warm_and_low_and_the_night_keeps_the_cycles_own_colour()
    {
        using var r = new FarmRun();
        var sun = r.Find(FarmNames.Sun);
        var path = sun.GetComponent<SunPath>()!;
        var light = sun.GetComponent<Light>()!;
        var cycle = GameFlowService.Instance!.DayNightController;
        cycle.SceneObject.SetActive(true);
        cycle._durationOfDay = cycle._durationOfNight = 2f;
        cycle._nightTime = 3f;
        cycle._dayTime = 12f;
        path._eveningSeconds = 6f;
        // Through a night and back into a short day, without a transition's tween.
        cycle.ChangeWeather();
        cycle.ChangeWeather();
        r.StepSeconds(0.5f);
        float noon = sun.Transform.LocalEulerAngles.X;
        Assert.Equal(Color.White, light.Tint);

        // A second and a half before the day runs out: well into the evening.
        r.StepSeconds(10f);
        Assert.True(path.Warmth > 0.4f, $"warmth {path.Warmth}");
        Assert.True(light.Tint.R > 1.05f && light.Tint.B < 0.85f, $"tint {light.Tint}");
        Assert.True(r.World.Rendering.AmbientTint.R > 1.03f && r.World.Rendering.AmbientTint.B < 0.95f, $"ambient tint {r.World.Rendering.AmbientTint}");
        Assert.True(sun.Transform.LocalEulerAngles.X < noon - 10f, $"sun at {sun.Transform.LocalEulerAngles.X}, noon {noon}");

        // Halfway into the change: the warmest and lowest, and long shadows.
        r.StepWhile(() => path.Night < 0.5f, 8f);
        Assert.True(path.Warmth > 0.95f, $"warmth {path.Warmth}");
        Assert.True(sun.Transform.LocalEulerAngles.X < 30f, $"sun at {sun.Transform.LocalEulerAngles.X}");

        // Night: no tint, so the cycle's night colour is what shines.
        r.StepWhile(() => path.Night < 1f, 4f);
        r.Step(2);
        Assert.False(cycle.IsDay);
        Assert.Equal(Color.White, light.Tint);
        Assert.Equal(Color.White, r.World.Rendering.AmbientTint);
        Assert.Equal(cycle._nightColor with { A = 1f }, light.Color with { A = 1f });
        Assert.Equal(cycle._nightColor with { A = 1f }, r.World.Rendering.AmbientLight with { A = 1f });

        // Dawn warms too, and the day after is white again.
        r.StepWhile(() => path.Night > 0.5f, 8f);
        Assert.True(path.Warmth > 0.95f, $"dawn warmth {path.Warmth}");
        r.StepWhile(() => path.Night > 0f, 4f);
        r.Step(2);
        Assert.True(cycle.IsDay);
        Assert.Equal(Color.White, light.Tint);
    }
}
