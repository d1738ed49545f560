namespace Lanternfield.Engine.Tweening;

/// <summary>
/// Easing curves. Every curve maps 0 to 0 and 1 to 1, except <see cref="Punch"/>, which overshoots
/// toward the target and settles back at the start (0 at both ends).
/// </summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
    Punch,
}
