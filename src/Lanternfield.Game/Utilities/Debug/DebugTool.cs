using System.Globalization;
using Lanternfield.Engine;
using Lanternfield.Engine.Input;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Utilities;

/// <summary>
/// Frame-rate and time-scale overlay; the up and down arrows change the time scale in steps of 0.1.
/// </summary>
public sealed class DebugTool : LoggedComponent, IScreenReservation
{
    public static readonly Color FpsColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color LowColor = new(1f, 0f, 0f, 1f);
    public static readonly Color NormalScaleColor = new(0f, 1f, 0f, 1f);

    private const float Step = 0.1f;
    private const float BottomGap = 6f;
    private const string WidestLine = "TimeScale : 00.0";
    private const string WidestFpsLine = "FPS : 000";
    private static readonly IWait s_sampleWait = Wait.Seconds(0.08f);

    private readonly GuiStyle _style = new();

    public bool showFps = true;
    private float _fps;
    private float _deltaTime;
    public bool showTimescale = true;

    // Kept between passes so the texts are built only when the numbers change.
    private float _shownFps = float.NaN;
    private string _fpsText = "";
    private float _shownScale = float.NaN;
    private string _scaleText = "";

    public float Fps => _fps;

    protected override void Start()
    {
        _style.PaddingLeft = _style.PaddingRight = _style.PaddingTop = _style.PaddingBottom = 2f;
        _style.StretchWidth = true;
        StartRoutine(SampleFps());
    }

    private IEnumerator<IWait?> SampleFps()
    {
        while (true)
        {
            if (showFps)
            {
                _deltaTime += (Time.DeltaTime - _deltaTime) * 0.5f;
                // A frame of no game time would make the rate infinite; keep the last one.
                if (_deltaTime > 0f) _fps = MathF.Ceiling(1f / _deltaTime);
            }
            yield return s_sampleWait;
        }
    }

    protected override void Update()
    {
        if (!showTimescale) return;
        var input = World.Current.Input;
        if (input.KeyDown(Key.Up))
        {
            Time.TimeScale += Step;
            LogScale();
        }
        if (input.KeyDown(Key.Down) && Time.TimeScale - Step > 0f)
        {
            Time.TimeScale -= Step;
            LogScale();
        }
    }

    protected override void OnEnable() => World.Current.Ui.AddReservation(this);

    protected override void OnDisable() => World.Current.Ui.RemoveReservation(this);

    private int Lines => (showFps ? 1 : 0) + (showTimescale ? 1 : 0);

    // Centred on the widest line shown, so the rate alone sits in the middle.
    private string Widest => showTimescale ? WidestLine : WidestFpsLine;

    private float Left => MathF.Max(0f, (Screen.Width - TextMetrics.Width(Widest, _style.FontSize)) * 0.5f);

    /// <summary>Where the lines are drawn, so signs and floating lines over the field keep off them.</summary>
    public bool TryGetScreenRect(out UiRect rect)
    {
        float height = Lines * GuiLayout.LineHeight(_style);
        rect = new UiRect(Left - 2f, BottomGap, TextMetrics.Width(Widest, _style.FontSize) + 4f, height);
        return IsActiveAndEnabled && height > 0f;
    }

    protected override void OnGui(IGui gui)
    {
        // Bottom centre: the corners and the top belong to the HUD.
        float x = Left;
        float y = MathF.Max(0f, Screen.Height - Lines * GuiLayout.LineHeight(_style) - BottomGap);
        var layout = new GuiLayout(x, y);
        if (showFps)
        {
            _style.NormalTextColor = _fps < 30f ? LowColor : FpsColor;
            if (!_fps.Equals(_shownFps))
            {
                _shownFps = _fps;
                _fpsText = "FPS : " + _fps.ToString(CultureInfo.CurrentCulture);
            }
            layout.TextArea(gui, _fpsText, _style);
        }
        if (showTimescale)
        {
            float scale = Time.TimeScale;
            _style.NormalTextColor = scale == 1f ? NormalScaleColor : LowColor;
            if (!scale.Equals(_shownScale))
            {
                _shownScale = scale;
                _scaleText = "TimeScale : " + scale.ToString("F1", CultureInfo.CurrentCulture);
            }
            layout.TextArea(gui, _scaleText, _style);
        }
    }

    private void LogScale() =>
        PrintLog(string.Format(CultureInfo.CurrentCulture, "TimeScale updated to [{0:F1}]", Time.TimeScale), LogType.Info);
}
