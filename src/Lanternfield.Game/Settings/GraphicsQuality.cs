using Lanternfield.Engine.Persistence;

namespace Lanternfield.Game.Settings;

/// <summary>What the player picks in the settings. Stored as its number, so keep the values.</summary>
public enum QualitySetting
{
    Auto = 0,
    Low = 1,
    Medium = 2,
    High = 3,
}

/// <summary>What the renderer actually draws with; Auto has been decided by then.</summary>
public enum QualityLevel
{
    Low = 1,
    Medium = 2,
    High = 3,
}

/// <summary>
/// The graphics quality: the stored choice and how Auto decides. Software rasterisers spend their time
/// on vertices and have no spare threads, so Auto keeps them on the cheapest path.
/// </summary>
public static class GraphicsQuality
{
    public const string PrefKey = "Quality";

    // Names Mesa and other drivers put into GL_RENDERER when nothing but the CPU draws.
    private static readonly string[] SoftwareMarkers = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "lavapipe", "swiftshader"];

    /// <summary>True when the driver's renderer string names a software rasteriser.</summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return false;
        for (int i = 0; i < SoftwareMarkers.Length; i++)
            if (renderer.Contains(SoftwareMarkers[i], StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The level to draw with: a fixed choice as it is, Auto by the renderer string.</summary>
    public static QualityLevel Resolve(QualitySetting setting, string? renderer) => setting switch
    {
        QualitySetting.Low => QualityLevel.Low,
        QualitySetting.Medium => QualityLevel.Medium,
        QualitySetting.High => QualityLevel.High,
        _ => IsSoftwareRenderer(renderer) ? QualityLevel.Low : QualityLevel.High,
    };

    /// <summary>
    /// Whether to ask the window for multisampling: High always, Auto when the last start found a GPU.
    /// It must be asked before the window exists, before the driver can be asked its name.
    /// </summary>
    public static bool WantsMsaa(QualitySetting setting, bool lastWasHardware) =>
        setting == QualitySetting.High || (setting == QualitySetting.Auto && lastWasHardware);

    /// <summary>The stored choice; anything unknown (a hand-edited store) reads as Auto.</summary>
    public static QualitySetting Load(IPreferenceStore store)
    {
        int v = store.GetInt(PrefKey, (int)QualitySetting.Auto);
        return v is >= (int)QualitySetting.Auto and <= (int)QualitySetting.High ? (QualitySetting)v : QualitySetting.Auto;
    }

    public static void Save(IPreferenceStore store, QualitySetting setting) => store.SetInt(PrefKey, (int)setting);

    /// <summary>A choice by its name, any case: "auto", "low", "medium" or "high".</summary>
    public static bool TryParse(string? text, out QualitySetting setting)
    {
        for (var s = QualitySetting.Auto; s <= QualitySetting.High; s++)
            if (string.Equals(text, Label(s), StringComparison.OrdinalIgnoreCase))
            {
                setting = s;
                return true;
            }
        setting = QualitySetting.Auto;
        return false;
    }

    /// <summary>
    /// The settings row: Auto, Low, Medium, High. The window reads the stored choice every frame, so a change
    /// shows at once; edge smoothing follows at the next start.
    /// </summary>
    public static Interface.Menus.MenuRow Row(IPreferenceStore store) => Interface.Menus.MenuRow.Option("Graphics",
        () => Label(Load(store)),
        d => Save(store, d >= 0 ? Next(Load(store)) : Previous(Load(store))));

    /// <summary>The previous choice in the settings row, wrapping round.</summary>
    public static QualitySetting Previous(QualitySetting s) => s == QualitySetting.Auto ? QualitySetting.High : s - 1;

    /// <summary>The next choice in the settings row, wrapping round.</summary>
    public static QualitySetting Next(QualitySetting s) => s == QualitySetting.High ? QualitySetting.Auto : s + 1;

    public static string Label(QualitySetting s) => s switch
    {
        QualitySetting.Low => "Low",
        QualitySetting.Medium => "Medium",
        QualitySetting.High => "High",
        _ => "Auto",
    };
}
