/*
 * Drives the day and night cycle as a loop of two callbacks. The waiter runs out a phase and calls
 * StartDayTime, which tweens the colours; when the ambient tween completes it calls ChangeWeather,
 * which flips the day flag and sets the waiter again. With the default values a full round is 90 +
 * 4 + 40 + 4 = 138 seconds. The bar and its pictures only display the phase and do not steer the
 * loop.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Content;

namespace Lanternfield.Game.Night;

/// <summary>
/// Alternates day and night: waits out a phase, tweens the ambient and sun colours to the other phase,
/// and at nightfall raises "night" and regrows every crop field one row after another.
/// </summary>
public sealed class DayNightController : Behaviour
{
    public string _spriteSun = Icons.Sun;
    public string _spriteMoon = Icons.Moon;
    public ColorSetter? _colorSetter;
    public ColorSetter? _colorSetterLight;
    public Action<string>? OnChagneWeather;
    /// <summary>
    /// NightLight measures the depth of night between these two colours, so changing either also
    /// shifts what it reports.
    /// </summary>
    public Color _nightColor = new(0.20f, 0.24f, 0.45f, 1f);
    public Color _dayColor = new(0.86f, 0.84f, 0.76f, 1f);
    /// <summary>
    /// Length of the tween that leaves the day, not of the day itself, which is _dayTime;
    /// _durationOfNight likewise leaves the night.
    /// </summary>
    public float _durationOfDay = 4f;
    public float _durationOfNight = 4f;
    /// <summary>
    /// Keeps the old phase through the whole tween and flips only in ChangeWeather, so it is still
    /// true while dusk falls.
    /// </summary>
    public bool day = true;
    public float _dayTime = 90f;
    public float _nightTime = 40f;
    public object? _treeGenerator;
    public Light? _directinoalLight;
    public Engine.UI.UIImage? _bgImage;
    public BarController? barController;
    public SceneObject? _barObject;

    private readonly Waiter _waiter = new();
    private readonly Action _startDayTime;
    private readonly Action _changeWeather;
    private readonly Action _onUpdate;

    public DayNightController()
    {
        _startDayTime = StartDayTime;
        _changeWeather = ChangeWeather;
        _onUpdate = onUpdate;
    }

    /// <summary>True while the phase timer runs or a transition tweens; for tests and the HUD.</summary>
    public bool IsDay => day;

    /// <summary>Seconds left of the phase now waiting out, 0 while a transition tweens.</summary>
    public float PhaseLeft => _waiter.Remaining;

    protected override void Start()
    {
        _barObject?.SetActive(true);
        barController?.SetValues(_dayTime, 0);
        _waiter.SetValues(_dayTime, _startDayTime);
        ShowPicture(_spriteSun);
        barController?.Lerp(-_dayTime, _dayTime, null);
    }

    /// <summary>
    /// Begins the change out of the current phase, whichever it is: by day it heads for night, by
    /// night for day.
    /// </summary>
    public void StartDayTime()
    {
        if (barController?.Bar is { } image) image.FillAmount = 0;
        Color target;
        float length;
        if (day)
        {
            target = _nightColor;
            length = _durationOfDay;
            barController?.SetValues(_nightTime, 0);
            ShowPicture(_spriteMoon);
            barController?.Lerp(-_nightTime, _nightTime + 1, null);
        }
        else
        {
            target = _dayColor;
            length = _durationOfNight;
            barController?.SetValues(_dayTime, 0);
            barController?.Lerp(-_dayTime, _dayTime + 1, null);
            ShowPicture(_spriteSun);
        }
        // Starting from the current ambient colour avoids a jump if a tween is cut short. This
        // setter alone passes on _changeWeather, so without it the cycle stops after the first
        // wait.
        _colorSetter?.SetColor(RenderSettings.AmbientLight, target, length, _onUpdate, _changeWeather);
        if (_directinoalLight is not null) _colorSetterLight?.SetColor(_directinoalLight.Color, target, length, _onUpdate, null);
    }

    public void ChangeWeather()
    {
        if (day)
        {
            // Listeners run before the flag flips, so they still read IsDay as true.
            OnChagneWeather?.Invoke("night");
            _waiter.SetValues(_nightTime, _startDayTime);
            day = false;
            var areas = GameFlowService.Exists ? GameFlowService.Instance!.AreaGrassManager : null;
            // The timer and the flag are already set here, so having no fields does not stop the
            // cycle.
            if (areas is null) return;
            for (int i = 0; i < areas.Length; i++)
                if (areas[i] is { } area) StartRoutine(area.GenerateSequential(area._duration));
        }
        else
        {
            _waiter.SetValues(_dayTime, _startDayTime);
            day = true;
        }
    }

    /// <summary>
    /// Shared by both setters: a blue step of either one writes both colours.
    /// </summary>
    private void onUpdate()
    {
        if (_colorSetter is not null) RenderSettings.AmbientLight = _colorSetter.Color;
        if (_colorSetterLight is not null && _directinoalLight is not null) _directinoalLight.Color = _colorSetterLight.Color;
    }

    private void ShowPicture(string sprite)
    {
        if (barController?.Bar is { } image) image.Sprite = sprite;
        if (_bgImage is not null) _bgImage.Sprite = sprite;
    }
}

/// <summary>A manual phase switch for scene bindings; it adds a second chain alongside the running one.</summary>
public sealed class DayNightManager : Behaviour
{
    public DayNightController? _dayNightController;

    /// <summary>
    /// Starts the tween at once without waiting for the phase to run out.
    /// </summary>
    public void ControlDayNight() => _dayNightController?.StartDayTime();
}
