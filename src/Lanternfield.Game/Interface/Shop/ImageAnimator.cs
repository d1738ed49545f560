using Lanternfield.Engine;
using Lanternfield.Engine.UI;

namespace Lanternfield.Game.Interface;

/// <summary>Plays a picture sequence on an image, over and over, and hides its object a second after the first run.</summary>
public sealed class ImageAnimator : Behaviour
{
    public const float FrameTime = 0.05f;
    public const float HideAfter = 1f;

    private static readonly IWait s_frame = Wait.Seconds(FrameTime);
    private static readonly IWait s_hide = Wait.Seconds(HideAfter);

    public UIImage? _image;
    public string?[] _sprites = [];

    protected override void OnEnable() => StartRoutine(Sequence());

    private IEnumerator<IWait?> Sequence()
    {
        for (int i = 0; i < _sprites.Length; i++)
        {
            if (_image is not null) _image.Sprite = _sprites[i];
            yield return s_frame;
        }
        // With no pictures the next run would start the one after it at once, without end.
        if (_sprites.Length > 0) StartRoutine(Sequence());
        yield return s_hide;
        SceneObject.SetActive(false);
    }
}
