using Lanternfield.Engine.Physics;

namespace Lanternfield.Engine;

/// <summary>
/// A component with a lifecycle. The world calls, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in the hierarchy, even when the
/// behaviour is disabled. When a scene or template is built, every creation step of the build runs
/// (ordered by <see cref="CreationOrderAttribute"/>, then build order) before any first-frame step.</item>
/// <item><see cref="OnEnable"/> after creation and on every activation (pool spawns included),
/// before <see cref="Start"/>.</item>
/// <item><see cref="Start"/> once per instance, before its first <see cref="Update"/> or
/// <see cref="FixedUpdate"/>; it waits while the object is inactive or the behaviour disabled.</item>
/// <item><see cref="FixedUpdate"/> each physics step, <see cref="Update"/> each frame,
/// <see cref="LateUpdate"/> after routines, tweens and animators.</item>
/// <item><see cref="OnDisable"/> when disabled or deactivated; deactivation also ends the behaviour's routines.</item>
/// </list>
/// Destroying a behaviour or its object makes it dead at once: no further callbacks of any kind.
/// Trigger and collision callbacks reach every live behaviour on the collider's object, enabled or not.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool EnabledState;   // between OnEnable and OnDisable
    internal bool Started;
    internal bool StartQueued;
    internal BehaviourHooks Hooks;
    internal bool InUpdateLists;
    internal ContactHook ContactHooks;
    internal bool CountedPointerHandler;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsAlive || !Awoken) return;
            if (value && SceneObject.ActiveInHierarchy) World.Current.Lifecycle.Enable(this);
            else if (!value) World.Current.Lifecycle.Disable(this, endRoutines: false);
        }
    }

    /// <summary>Enabled, alive, and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => EnabledState && IsAlive;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnGui(IGui gui) { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Engine services tick here after routines: tweens' peers, animators, agents, particles.</summary>
    internal virtual void SystemUpdate() { }

    /// <summary>Engine services that must run after every late callback (the camera brain).</summary>
    internal virtual void SystemLateUpdate() { }

    /// <summary>Engine components drop their registrations here when destroyed; game code gets no callback.</summary>
    internal virtual void OnDestroyedInternal() { }

    /// <summary>Starts a routine on this behaviour, which owns it. It runs synchronously until its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator<IWait?> routine) => World.Current.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => World.Current.Routines.Stop(handle);

    public void StopAllRoutines() => World.Current.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time, unless this behaviour dies first.</summary>
    public void Schedule(Action action, float seconds) => World.Current.Routines.Schedule(this, action, seconds);

    public void CancelScheduled() => World.Current.Routines.CancelScheduled(this);
}

/// <summary>Which per-frame callbacks a behaviour type overrides; computed once per type.</summary>
[Flags]
internal enum BehaviourHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    SystemUpdate = 8,
    SystemLateUpdate = 16,
    Gui = 32,
    Pause = 64,
}

/// <summary>Immediate-mode drawing for debug overlays; the desktop host provides it.</summary>
public interface IGui
{
    void Label(float x, float y, float width, float height, string text, Rendering.Color color, int fontSize = 20);
}
