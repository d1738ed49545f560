namespace Lanternfield.Game.Interface.Menus;

public enum MenuRowKind
{
    /// <summary>A section heading; not selectable.</summary>
    Heading,
    /// <summary>A label and a value to read; not selectable.</summary>
    Line,
    /// <summary>Selectable; Enter, A or a click runs it.</summary>
    Button,
    /// <summary>Selectable; left and right change its value, Enter, A or a click steps it forward.</summary>
    Option,
}

/// <summary>One row of a menu screen.</summary>
public sealed class MenuRow
{
    public required MenuRowKind Kind { get; init; }
    public required string Label { get; init; }
    /// <summary>Shown in place of <see cref="Label"/> where the row's words follow a choice; read again with the value.</summary>
    public Func<string>? Caption { get; init; }
    /// <summary>Read again after every change on the screen.</summary>
    public Func<string>? Value { get; init; }
    public Action? Activate { get; init; }
    /// <summary>Called with −1 or +1.</summary>
    public Action<int>? Adjust { get; init; }

    public bool Selectable => Kind is MenuRowKind.Button or MenuRowKind.Option;

    public static MenuRow Heading(string label) => new() { Kind = MenuRowKind.Heading, Label = label };

    public static MenuRow Line(string label, string value) => new() { Kind = MenuRowKind.Line, Label = label, Value = () => value };

    public static MenuRow Button(string label, Action activate) => new() { Kind = MenuRowKind.Button, Label = label, Activate = activate };

    public static MenuRow Button(Func<string> caption, Action activate) =>
        new() { Kind = MenuRowKind.Button, Label = caption(), Caption = caption, Activate = activate };

    /// <summary>The words the row shows now.</summary>
    public string Shown => Caption?.Invoke() ?? Label;

    public static MenuRow Option(string label, Func<string> value, Action<int> adjust) =>
        new() { Kind = MenuRowKind.Option, Label = label, Value = value, Adjust = adjust, Activate = () => adjust(1) };

    /// <summary>An on/off option: every press flips it.</summary>
    public static MenuRow Toggle(string label, Func<bool> get, Action<bool> set) =>
        Option(label, () => get() ? "On" : "Off", _ => set(!get()));
}

/// <summary>A titled list of rows; long lists split into two columns where the screen is wide enough.</summary>
public sealed class MenuScreen
{
    public required string Title { get; init; }
    public required IReadOnlyList<MenuRow> Rows { get; init; }
    /// <summary>Canvas units; lines of a table can be closer than buttons.</summary>
    public float RowHeight { get; init; } = 96f;
    /// <summary>Least height of selectable rows, in canvas units; 0 keeps them at <see cref="RowHeight"/>.</summary>
    public float ButtonHeight { get; init; }
    public float FontSize { get; init; } = 50f;
    /// <summary>Share of a row's width given to the label; the rest shows the value.</summary>
    public float LabelShare { get; init; } = 0.55f;
    /// <summary>Width of one column of rows, in canvas units.</summary>
    public float ColumnWidth { get; init; } = 1000f;
    /// <summary>Where the second column starts when the screen is wide enough; 0 keeps one column.</summary>
    public int SplitAt { get; init; }
}
