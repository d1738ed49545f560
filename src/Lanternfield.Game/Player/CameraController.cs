using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;

namespace Lanternfield.Game.Player;

/// <summary>Flips between the follow camera and the area camera.</summary>
public sealed class CameraController : Behaviour
{
    public VirtualCamera[] Cam1 = Array.Empty<VirtualCamera>();
    public Transform[] _lookTarget = Array.Empty<Transform>();
    public JoystickInput? _joystickInput;
    public System.Numerics.Vector3 _camPose;

    public void switchCamera(int i)
    {
        var c0 = Cam1[0];
        var c1 = Cam1[1];
        if (c1.Priority < c0.Priority)
        {
            c0.Priority = 0;
            c1.Priority = 1;
            c1.LookAt = _lookTarget[i];
        }
        else
        {
            c0.Priority = 1;
            c1.Priority = 0;
        }
    }

    /// <summary>Turns the area camera on, looking at area <paramref name="i"/>, or back to the follow camera.</summary>
    public void ShowArea(int i, bool on)
    {
        bool isOn = Cam1[1].Priority > Cam1[0].Priority;
        if (on != isOn) switchCamera(i);
        else if (on) Cam1[1].LookAt = _lookTarget[i];
    }

    public void SetDamping() => Cam1[0].Damping = new System.Numerics.Vector3(1, 1, 1);
}
