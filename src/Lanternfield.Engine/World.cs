using Lanternfield.Engine.Audio;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Input;
using Lanternfield.Engine.Navigation;
using Lanternfield.Engine.Particles;
using Lanternfield.Engine.Sdk;
using Lanternfield.Engine.UI;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Pooling;
using Lanternfield.Engine.Randomness;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.Scenes;
using Lanternfield.Engine.Tweening;

namespace Lanternfield.Engine;

/// <summary>
/// Owns the scene and every engine service, and steps them. One frame (<see cref="Step"/>):
/// <list type="number">
/// <item>input phase (pointer events);</item>
/// <item>first-frame steps pending;</item>
/// <item>fixed physics steps for the scaled frame time: physics-step callbacks, physics-step routines,
/// integration and contacts, then first-frame steps again;</item>
/// <item>per-frame callbacks;</item>
/// <item>routines and scheduled calls;</item>
/// <item>tweens, then engine systems (animators, agents, particles);</item>
/// <item>late callbacks, then the camera brain;</item>
/// <item>the host's draw, read-only;</item>
/// <item>end-of-frame routines, destroyed objects leave, a pending scene load, the store commits.</item>
/// </list>
/// Static facades (<see cref="Time"/>, <see cref="Log"/>, <see cref="Pool"/> …) read <see cref="Current"/>.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? t_current;

    private int _sequence;
    private float _accumulator;

    public World(BuildSettings build, IPreferenceStore prefs, IRandom random, ILogSink? log = null)
    {
        t_current = this;
        Prefs = prefs;
        Random = random;
        LogSink = log ?? new ConsoleLogSink();
        Clock = new Clock();
        Objects = new ObjectRegistry();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(this);
        Pool = new ObjectPool();
        Rendering = new RenderWorld();
        Input = new InputState();
        Cameras = new CameraSystem(this);
        Ui = new UiSystem(this);
        // After the UI, so that it knows whether the pointer is over UI this frame.
        PointerEvents = new ColliderPointerEvents(this);
        Audio = new AudioSystem(this);
        Particles = new ParticleWorld();
        Navigation = new NavigationSystem(this);
        Sdk = new SdkServices(this);
        Scenes = new SceneManager(this, build);
    }

    public static World Current => t_current ?? throw new InvalidOperationException("No world is current on this thread.");

    public static World? CurrentOrNull => t_current;

    public Clock Clock { get; }
    public IPreferenceStore Prefs { get; }
    public IRandom Random { get; }
    public ILogSink LogSink { get; set; }
    public ObjectRegistry Objects { get; }
    public PhysicsWorld Physics { get; }
    public TweenRunner Tweens { get; }
    public ObjectPool Pool { get; }
    public RenderWorld Rendering { get; }
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    public CameraSystem Cameras { get; }
    public UiSystem Ui { get; }
    public ColliderPointerEvents PointerEvents { get; }
    public AudioSystem Audio { get; }
    public ParticleWorld Particles { get; }
    public NavigationSystem Navigation { get; }
    public SdkServices Sdk { get; }

    /// <summary>Size of the drawing area in pixels; the host keeps it current.</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Values of <see cref="WorldSlot{T}"/>s, kept for the world's life.</summary>
    internal SlotStore WorldSlots { get; } = new();

    /// <summary>Values of <see cref="SceneSlot{T}"/>s, cleared by every scene switch.</summary>
    internal SlotStore SceneSlots { get; } = new();

    internal Lifecycle Lifecycle { get; }
    internal RoutineRunner Routines { get; }

    /// <summary>Runs in the input phase; the UI event system and joystick hook in here.</summary>
    public event Action? InputPhase;

    /// <summary>The host's draw, called between the late phase and the end of the frame.</summary>
    public Action<World>? Draw { get; set; }

    /// <summary>When set, exceptions from callbacks propagate instead of being logged (tests).</summary>
    public bool RethrowExceptions { get; set; }

    public bool ApplicationPaused { get; private set; }

    /// <summary>The game asked to close; the host ends its loop after this frame and saves as on any quit.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    internal int NextSequence() => ++_sequence;

    /// <summary>
    /// Opens scene <paramref name="buildIndex"/> before the first frame and runs its first-frame steps; a scene
    /// load those ask for at once (a start-up scene that only opens a level) is done here too, with the new
    /// scene's first-frame steps, so the first frame already shows that scene instead of a frame of the
    /// start-up one. Loads behind a loading panel still take their frames. First-frame steps run here see
    /// frame 0 and no time passed.
    /// </summary>
    public void Open(int buildIndex)
    {
        t_current = this;
        Scenes.LoadImmediately(buildIndex);
        Lifecycle.RunStartPass();
        Lifecycle.ProcessDestroyed();
        if (!Scenes.FinishPendingLoad()) return;
        Lifecycle.RunStartPass();
        Lifecycle.ProcessDestroyed();
    }

    /// <summary>Makes this world current for the static facades on this thread.</summary>
    public void MakeCurrent() => t_current = this;

    /// <summary>Holds creation steps back until the returned scope is disposed, then runs them in creation order.</summary>
    public IDisposable BeginBuild() => Lifecycle.Defer();

    public void Step(float realDt)
    {
        t_current = this;
        var clock = Clock;
        if (float.IsNaN(realDt) || realDt < 0) realDt = 0;
        float unscaled = MathF.Min(realDt, Clock.MaxDeltaTime);
        float scaled = unscaled * clock.TimeScale;
        clock.FrameCount++;
        clock.UnscaledDeltaTime = unscaled;
        clock.DeltaTime = scaled;
        clock.RealTime += unscaled;
        clock.GameTime += scaled;

        InputPhase?.Invoke();
        Sdk.Tick();
        Lifecycle.RunStartPass();

        _accumulator += scaled;
        float fixedDt = clock.FixedDeltaTime;
        while (_accumulator >= fixedDt - 1e-5f)
        {
            _accumulator -= fixedDt;
            FixedStep(fixedDt);
        }
        if (_accumulator < 0) _accumulator = 0;

        Lifecycle.RunUpdate();
        Routines.RunFramePhase();
        Tweens.Tick(scaled, unscaled);
        Lifecycle.RunSystemUpdate();
        Lifecycle.RunLateUpdate();
        Lifecycle.RunSystemLateUpdate();

        Draw?.Invoke(this);

        Routines.RunEndOfFramePhase();
        Lifecycle.ProcessDestroyed();
        Scenes.EndOfFrame();
        Prefs.Flush();
        Input.EndFrame();
    }

    private void FixedStep(float dt)
    {
        var clock = Clock;
        clock.InFixedStep = true;
        clock.PhysicsStepCount++;
        clock.FixedTime += dt;
        Lifecycle.RunFixedUpdate();
        Routines.RunPhysicsPhase();
        Physics.Step(dt);
        Lifecycle.RunStartPass();
        clock.InFixedStep = false;
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="dt"/> seconds.</summary>
    public void StepFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps whole frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float dt = 1f / 60f) => StepFrames((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);

    public void RunGui(IGui gui) => Lifecycle.RunGui(gui);

    public void SetApplicationPaused(bool paused)
    {
        if (paused == ApplicationPaused) return;
        ApplicationPaused = paused;
        Lifecycle.RaisePause(paused);
    }

    internal void ReportException(Exception e, Component? source)
    {
        if (RethrowExceptions) throw new CallbackException(source, e);
        LogSink.Write(LogLevel.Error, $"{source?.ToString() ?? "engine"}: {e}");
    }

    public void Dispose()
    {
        Prefs.Flush();
        if (t_current == this) t_current = null;
    }
}

/// <summary>A callback failed while <see cref="World.RethrowExceptions"/> was set.</summary>
public sealed class CallbackException(Component? source, Exception inner)
    : Exception($"{source?.ToString() ?? "engine"} threw: {inner.Message}", inner);
