/*
 * Starts the social SDK and reports an activation when the app resumes. Awake keeps the first live
 * copy across scene loads, destroys a later copy's scene object, and calls Init if needed. A
 * resume reports at once when the SDK is ready; otherwise it starts a routine that waits for
 * readiness and reports then.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Sdk;

namespace Lanternfield.Game.Frame;

/// <summary>Initialises the social-network SDK and reports app activation each time the app comes back.</summary>
public sealed class FacebookTracker : Behaviour
{
    private static WorldLocal<FacebookTracker> s_instance;

    public static FacebookTracker? instance => s_instance.Value;

    /// <summary>
    /// Set once this component has called Init; IsInitialized may still be false at that point, so
    /// both are checked to avoid a second call.
    /// </summary>
    public bool initCalled;

    private RoutineHandle _activation;
    private IWait? _untilInitialized;

    private static ISocialSdk Social => World.Current.Sdk.Social;

    protected override void Awake()
    {
        if (!s_instance.IsLive)
        {
            s_instance.Set(this);
            SceneObject.KeepAcrossLoads = true;
        }
        else
        {
            SceneObject.Destroy();
        }
        if (!Social.IsInitialized && !initCalled)
        {
            Social.Init();
            initCalled = true;
        }
    }

    protected override void OnApplicationPause(bool pause)
    {
        Log.Info("FacebookTracker: application pause " + (pause ? "True" : "False"));
        if (pause) return;
        if (Social.IsInitialized)
        {
            Social.ActivateApp();
            return;
        }
        if (!initCalled)
        {
            Social.Init();
            initCalled = true;
        }
        // Several resumes before the SDK is ready still report one activation.
        if (_activation.IsRunning) return;
        _activation = StartRoutine(ActivateWhenInitialized());
    }

    private IEnumerator<IWait?> ActivateWhenInitialized()
    {
        // The condition captures nothing, so one wait object, made on first use, serves later
        // routines too.
        _untilInitialized ??= Wait.Until(static () => Social.IsInitialized);
        yield return _untilInitialized;
        Social.ActivateApp();
    }
}
