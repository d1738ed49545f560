/*
 * Supplies the bar tests with a steppable scene whose stick is a plain field. The constructor
 * builds the objects inside the world's callback and then subscribes to OnComplete, which needs
 * Bar to be assigned by that point. A test sets Stick, advances with Seconds, and reads Fill and
 * Actions.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Tests.Frame;

namespace Lanternfield.Game.Tests.Bars;

/// <summary>A frame pump, one bar with its image, and a stand-still trigger checked every frame.</summary>
internal sealed class BarFixture : IDisposable
{
    public readonly FrameTestWorld T;
    public BarController Bar = null!;
    public UIImage Image = null!;
    public BarActivationController Activation = null!;
    /// <summary>
    /// Stays null when the fixture is built with checking: false.
    /// </summary>
    public CheckerActivationBar Checker = null!;
    public Vector3 Stick;
    public int Actions;

    public BarFixture(bool checking = true)
    {
        T = new FrameTestWorld(_ =>
        {
            // This delegate is static, so a newer fixture replaces it for all activations; it
            // reads Stick at call time, which lets a test change the stick midway.
            BarActivationController.JoystickDirection = () => Stick;
            new SceneObject("updater").AddComponent<Updater>();
            var barObject = new SceneObject("bar");
            var fill = new SceneObject("fill", barObject.Transform);
            Image = fill.AddComponent(new UIImage { FillMethod = FillMethod.Radial360, FillAmount = 0f });
            Bar = barObject.AddComponent(new BarController { _bar = Image });
            Activation = new SceneObject("area").AddComponent(new BarActivationController { _barController = Bar });
            if (checking) Checker = new SceneObject("checker").AddComponent(new CheckerActivationBar { barActivationController = Activation });
        });
        Bar.OnComplete += () => Actions++;
    }

    public float Fill => Image.FillAmount;

    public void Seconds(float seconds) => T.World.StepSeconds(seconds, FrameTestWorld.Dt);

    public void Dispose()
    {
        T.Dispose();
    }
}
