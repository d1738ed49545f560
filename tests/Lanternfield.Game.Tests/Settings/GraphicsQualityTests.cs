/*
 * Checks how a quality choice turns into a level, how it is stored and how the settings row steps
 * through it. Resolve looks at the renderer's name only for Auto; Save and Load keep the choice as
 * an integer under one key; Row and Next treat the choices as a ring.
 */
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Settings;

namespace Lanternfield.Game.Tests.Settings;

public class GraphicsQualityTests
{
    /// <summary>
    /// Case does not matter, and "LLVM" alone must not count as software: the Radeon name contains
    /// it too and still gets High. An empty or missing name also gets High.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", QualityLevel.Low)]
    [InlineData("Mesa softpipe", QualityLevel.Low)]
    [InlineData("Software Rasterizer", QualityLevel.Low)]
    [InlineData("Mesa DRI swrast", QualityLevel.Low)]
    [InlineData("LLVMPIPE", QualityLevel.Low)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", QualityLevel.High)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", QualityLevel.High)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", QualityLevel.High)]
    [InlineData("", QualityLevel.High)]
    [InlineData(null, QualityLevel.High)]
    public void Auto_picks_low_only_for_a_software_renderer(string? renderer, QualityLevel expected) =>
        Assert.Equal(expected, GraphicsQuality.Resolve(QualitySetting.Auto, renderer));

    /// <summary>
    /// One software and one hardware name must give the same level, which shows that the name is
    /// not consulted for a fixed choice.
    /// </summary>
    [Theory]
    [InlineData(QualitySetting.Low, QualityLevel.Low)]
    [InlineData(QualitySetting.Medium, QualityLevel.Medium)]
    [InlineData(QualitySetting.High, QualityLevel.High)]
    public void A_fixed_choice_holds_on_any_renderer(QualitySetting setting, QualityLevel expected)
    {
        Assert.Equal(expected, GraphicsQuality.Resolve(setting, "llvmpipe (LLVM 15.0.6, 256 bits)"));
        Assert.Equal(expected, GraphicsQuality.Resolve(setting, "NVIDIA GeForce RTX 3060/PCIe/SSE2"));
    }

    [Fact]
    public void The_choice_is_stored_and_a_missing_or_unknown_value_reads_as_auto()
    {
        var store = new InMemoryPreferenceStore();
        Assert.Equal(QualitySetting.Auto, GraphicsQuality.Load(store));

        GraphicsQuality.Save(store, QualitySetting.Medium);
        // The number itself is the saved format, so renumbering the settings would change the
        // meaning of stores already written.
        Assert.Equal(2, store.GetInt("Quality"));
        Assert.Equal(QualitySetting.Medium, GraphicsQuality.Load(store));

        store.SetInt("Quality", 7);
        Assert.Equal(QualitySetting.Auto, GraphicsQuality.Load(store));
        // A string under the key is not parsed, even when it spells a valid choice.
        store.SetString("Quality", "High");
        Assert.Equal(QualitySetting.Auto, GraphicsQuality.Load(store));
    }

    /// <summary>
    /// Only Auto heeds the hardware flag: High asks for multisampling without it, and Low and
    /// Medium do not ask even with it.
    /// </summary>
    [Theory]
    [InlineData(QualitySetting.Auto, false, false)]
    [InlineData(QualitySetting.Auto, true, true)]
    [InlineData(QualitySetting.Low, true, false)]
    [InlineData(QualitySetting.Medium, true, false)]
    [InlineData(QualitySetting.High, false, true)]
    public void Multisampling_is_asked_for_on_high_and_on_auto_after_a_start_that_found_a_gpu(QualitySetting s, bool hardware, bool expected) =>
        Assert.Equal(expected, GraphicsQuality.WantsMsaa(s, hardware));

    [Fact]
    public void The_settings_row_shows_the_stored_choice_and_steps_it_both_ways()
    {
        var store = new InMemoryPreferenceStore();
        var row = GraphicsQuality.Row(store);
        Assert.Equal("Auto", row.Value!());
        // Activating steps forward by one and stores the result at once, with no separate save.
        row.Activate!();
        Assert.Equal("Low", row.Value!());
        Assert.Equal(QualitySetting.Low, GraphicsQuality.Load(store));
        // Two steps back from Low pass Auto and wrap round to High, stored as 3.
        row.Adjust!(-1);
        row.Adjust!(-1);
        Assert.Equal("High", row.Value!());
        Assert.Equal(3, store.GetInt("Quality"));
    }

    [Fact]
    public void The_settings_row_cycles_through_every_choice()
    {
        var seen = new List<QualitySetting>();
        var s = QualitySetting.Auto;
        for (int i = 0; i < 4; i++) { seen.Add(s); s = GraphicsQuality.Next(s); }
        Assert.Equal([QualitySetting.Auto, QualitySetting.Low, QualitySetting.Medium, QualitySetting.High], seen);
        Assert.Equal(QualitySetting.Auto, s);
    }
}
