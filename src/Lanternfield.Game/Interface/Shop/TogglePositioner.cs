/*
 * Slides a button between the heights of two poses, with Control choosing the direction from
 * _isUp. Both moves cancel the running tween and set _isUp before sliding, so a press halfway
 * turns the button round from where it is. Only the height changes.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Tweening;
using Lanternfield.Engine.UI;

namespace Lanternfield.Game.Interface;

/// <summary>A button that slides up and down between two points of the scene.</summary>
public sealed class TogglePositioner : Behaviour
{
    public Vector3 _offset;
    public Vector3 _targetTransform;
    public RectTransform? _gridLayout;
    public float _duration = 0.3f;
    public Vector3 _startPos;
    public RectTransform? _rectTransform;
    public bool _isUp;
    public UIButton? _btn;
    public Transform? _downPose;
    public Transform? _upPose;

    public bool IsUp => _isUp;

    public Transform? DownPos => _downPose;

    public Transform? UpPose => _upPose;

    protected override void Start() => StartRoutine(CaptureAfterFirstFrame());

    private IEnumerator<IWait?> CaptureAfterFirstFrame()
    {
        // The poses are read once the first frame has ended. The moves do not wait for this, as
        // MoveToHeightOf looks up the pose's height on each call.
        yield return Wait.EndOfFrame;
        _gridLayout = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        _rectTransform = GetComponent<RectTransform>();
        if (_downPose is not null) _startPos = _downPose.Position;
        if (_upPose is not null) _targetTransform = _upPose.Position;
    }

    public void Control()
    {
        if (_isUp) MoveButtonDown();
        else MoveButtonUp();
    }

    public void MoveButtonUp()
    {
        Tween.CancelAll(SceneObject);
        _isUp = true;
        Log.Info("ButtonUp");
        MoveToHeightOf(_upPose);
    }

    public void MoveButtonDown()
    {
        Tween.CancelAll(SceneObject);
        _isUp = false;
        Log.Info("ButtonDown");
        MoveToHeightOf(_downPose);
    }

    private void MoveToHeightOf(Transform? pose)
    {
        // Without a pose the button stays put, though the caller has already switched _isUp.
        if (pose is null) return;
        // UI elements are placed by their anchored position: move so that the pivot reaches the pose's
        // height on screen. Scene objects move in the world.
        var rect = GetComponent<RectTransform>();
        // Joins the button's own screen X with the pose's screen Y: a button at (300, 100) and a
        // pose at (500, 400) give (300, 400), which is then converted to an anchored position. If
        // any step fails, the world move below is used.
        if (rect is not null && pose.SceneObject.GetComponent<RectTransform>() is { } poseRect
            && rect.TryGetPivotScreenPoint(out var here) && poseRect.TryGetPivotScreenPoint(out var there)
            && rect.TryScreenPointToAnchored(new Vector2(here.X, there.Y), out var anchored))
        {
            Tween.MoveAnchored(rect, new Vector2(rect.AnchoredPosition.X, anchored.Y), _duration);
            return;
        }
        Tween.MoveY(Transform, pose.Position.Y, _duration);
    }
}
