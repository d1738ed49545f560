namespace Lanternfield.Engine.UI;

/// <summary>A text label laid out inside its rectangle. Not a pointer target unless asked, so labels on buttons do not block them.</summary>
public sealed class UIText : UIGraphic
{
    public UIText() => RaycastTarget = false;

    public string Text { get; set; } = "";

    /// <summary>In canvas units.</summary>
    public float FontSize { get; set; } = 36f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    internal override void AppendDraw(in UiFrame frame, List<UiDrawCommand> into)
    {
        if (string.IsNullOrEmpty(Text) || Color.A <= 0f) return;
        var cmd = frame.Command(UiDrawKind.Text, Color);
        cmd.Text = Text;
        cmd.FontSize = FontSize * frame.PixelScale * MathF.Abs(frame.Scale.Y);
        cmd.Align = Align;
        into.Add(cmd);
    }
}
