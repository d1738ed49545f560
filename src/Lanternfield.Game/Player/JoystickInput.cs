using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Player;

/// <summary>Turns the on-screen joystick's axes into a world-space direction relative to the camera.</summary>
public sealed class JoystickInput : Behaviour
{
    public PlayerInput? playerInput;
    public OnScreenJoystick? joystick;
    public Camera? mainCamera;
    public Vector3 currentInput;
    public Transform? cameraTransform;
    public Action? readFromJoystickAction;

    protected override void Start()
    {
        joystick = World.Current.Objects.FindFirst<OnScreenJoystick>(includeInactive: true);
        mainCamera = FxService.Instance!.mainCamera;
        playerInput = GetComponent<PlayerInput>();
        cameraTransform = mainCamera?.Transform;
        // Chosen once: a camera with no yaw maps the stick straight onto the world axes.
        readFromJoystickAction = cameraTransform is not null && cameraTransform.EulerAngles.Y == 0
            ? GetNormalCameraInput
            : GetRotatedCameraInput;
    }

    protected override void Update()
    {
        readFromJoystickAction?.Invoke();
        playerInput?.OnPlayerInput?.Invoke(currentInput);
    }

    public float GetJoyStickMagnitude() => currentInput.Length();

    public void GetNormalCameraInput()
    {
        float h = joystick?.Horizontal ?? 0, v = joystick?.Vertical ?? 0;
        currentInput = new Vector3(h, 0, v);
    }

    public void GetRotatedCameraInput()
    {
        float h = joystick?.Horizontal ?? 0, v = joystick?.Vertical ?? 0;
        if (cameraTransform is null) { currentInput = new Vector3(h, 0, v); return; }
        // Projected, not normalised again: a pitched camera makes forward pushes shorter, as tuned.
        var r = cameraTransform.Right;
        var f = cameraTransform.Forward;
        r.Y = 0;
        f.Y = 0;
        currentInput = r * h + f * v;
    }
}
