using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game.Selling;

/// <summary>
/// Standstill test, run each frame while enabled: raises <see cref="OnStop"/> and disables itself the
/// first frame the object's position has not changed at all since the previous check.
/// </summary>
public sealed class SpeedGetter : Behaviour
{
    public Vector3 current;

    /// <summary>The position at the previous check; the zero vector before the first.</summary>
    public Vector3 old;

    public Action? OnStop;

    protected override void Update() => CheckDistacne();

    public void CheckDistacne()
    {
        current = Transform.Position;
        // At time scale 0 this is 0/0, NaN, which is not a standstill; the test resumes with time.
        float speed = Vector3.Distance(old, current) / Time.DeltaTime;
        if (speed == 0)
        {
            OnStop?.Invoke();
            Enabled = false;
        }
        old = current;
    }
}
