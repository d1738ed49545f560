using Lanternfield.Engine;
using Lanternfield.Engine.UI;

namespace Lanternfield.Game.Frame;

/// <summary>The loading panel's bar: follows the reported progress at no more than one full bar per real second.</summary>
public sealed class UiLoading : Behaviour
{
    public UIImage loadingFillImg = null!;

    public float targetLoadingFillAmount;

    private Action<float>? _onProgress;

    protected override void OnEnable()
    {
        // Each load starts from an empty bar rather than draining the previous load's full one.
        targetLoadingFillAmount = 0f;
        if (loadingFillImg is not null) loadingFillImg.FillAmount = 0f;
    }

    protected override void Start()
    {
        if (!LevelLoader.Exists || !LevelLoader.Instance!.asyncLoading) return;
        loadingFillImg.FillAmount = 0f;
        _onProgress = SetTarget;
        LevelLoader.Instance.onAsyncLoading += _onProgress;
    }

    protected override void Update()
    {
        float current = loadingFillImg.FillAmount;
        float gap = targetLoadingFillAmount - current;
        float step = Time.UnscaledDeltaTime;
        if (MathF.Abs(gap) <= step) loadingFillImg.FillAmount = targetLoadingFillAmount;
        else loadingFillImg.FillAmount = current + MathF.CopySign(step, gap);
    }

    private void SetTarget(float progress) => targetLoadingFillAmount = progress;
}
