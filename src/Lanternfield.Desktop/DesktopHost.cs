using System.Globalization;
using System.Numerics;
using Lanternfield.Desktop.Headless;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Desktop.Audio;
using Lanternfield.Game.Fx;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Session;
using Raylib_cs;

namespace Lanternfield.Desktop;

/// <summary>The window and the frame loop: input in, one world step, draw, present.</summary>
internal sealed class DesktopHost : IDisposable
{
    /// <summary>Longest frame the host hands to the world, so a stall does not cascade into catch-up steps.</summary>
    public const float MaxFrameTime = 0.1f;
    public const int NoDisplayExitCode = 2;
    public const string PauseText = "Paused \u2014 press Esc to resume";

    private readonly HostOptions _options;
    private readonly string _dataDir;
    private readonly IPreferenceStore _prefs;
    private readonly World _world;
    private readonly SceneRenderer _scene;
    private readonly UiFont _font;
    private readonly UiRenderer _ui;
    private readonly RaylibGui _gui;
    private readonly RaylibAudioBackend? _audio;
    private readonly ReplayRecorder? _recorder;
    private readonly ReplayData? _replay;
    private int _replayFrame;
    private readonly IInputDriver? _driver;
    private int _stepFrame;
    private bool _pausedSinceStep;
    private bool _escPaused;
    private bool _focusPaused;
    private bool _everFocused;
    private int _appliedFps = int.MinValue;
    private int _appliedVSync;

    private DesktopHost(HostOptions options, string dataDir, ReplayData? replay, ILogSink log)
    {
        _options = options;
        _dataDir = dataDir;
        _replay = replay;
        _prefs = SessionStore.Open(options, replay, log);

        LaunchFlags.Debug = replay?.Debug ?? options.Debug;
        ulong seed = replay?.Seed ?? options.Seed ?? (ulong)DateTime.UtcNow.Ticks;
        if (options.Autoplay && replay is null) _driver = new AutopilotDriver(seed);
        if (options.RecordPath is not null) _recorder = new ReplayRecorder(_prefs, seed, LaunchFlags.Debug);
        // The game's own diagnostic lines are for developers; players see its warnings and errors.
        var gameLog = new ConsoleLogSink { MinimumLevel = LaunchFlags.Debug ? LogLevel.Info : LogLevel.Warning };
        _world = new World(GameScenes.Build(), _prefs, new SeededRandom(seed), gameLog);
        // Analytics and social events go to JSON-lines files beside the save; a replay writes none.
        if (replay is null) _world.Sdk.UseLocalFiles(dataDir, log);
        _world.Clock.TargetFrameRate = 60;
        _world.Clock.VSyncCount = 0;
        _scene = new SceneRenderer();
        _font = new UiFont();
        _ui = new UiRenderer(_font);
        _gui = new RaylibGui(_font);
        _world.Draw = DrawWorld;
        _audio = RaylibAudioBackend.TryOpen(FarmSounds.Clips, log, verbose: options.Debug);
        if (_audio is not null) _world.Audio.Backend = _audio;
    }

    public static int Run(HostOptions options)
    {
        var log = new ConsoleLogSink();
        ReplayData? replay;
        try
        {
            replay = SessionStore.ReadReplay(options, log);
        }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return HeadlessHost.BadReplayExitCode;
        }
        // A replay lays the game out for the screen it was recorded on.
        if (replay is { Frames.Count: > 0 })
            options = options with { Width = replay.Frames[0].ScreenWidth, Height = replay.Frames[0].ScreenHeight };

        var problem = DisplayProbe.FindProblem();
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return NoDisplayExitCode;
        }

        string dataDir = DataDirectory.Resolve(options.SaveDirectory);
        Raylib.SetTraceLogLevel(options.Debug ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, "Lanternfield");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Lanternfield could not open its window (OpenGL 3.3 is required).");
            return NoDisplayExitCode;
        }
        // Esc pauses; it must never close the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        try
        {
            using var host = new DesktopHost(options, dataDir, replay, log);
            return host.Loop();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>A host on an already open window with its start-up scene loaded, for benchmarks that run frames themselves.</summary>
    internal static DesktopHost Start(HostOptions options, string dataDir, ILogSink log)
    {
        var host = new DesktopHost(options, dataDir, null, log);
        host._world.Scenes.LoadImmediately(GameScenes.Startup);
        return host;
    }

    /// <summary>One whole frame as the loop runs it: input, step, draw, present.</summary>
    internal void Frame() => RunFrame(capturePath: null);

    internal World World => _world;

    internal SceneRenderer Scene => _scene;

    private int Loop()
    {
        _world.Scenes.LoadImmediately(GameScenes.Startup);
        int frame = 0;
        while (!Raylib.WindowShouldClose())
        {
            frame++;
            bool last = _options.Frames is int n && frame >= n;
            if (_replay is not null && _replayFrame >= _replay.Frames.Count) return FinishReplay();
            RunFrame(capturePath: last ? _options.ScreenshotPath : null);
            if (last) return 0;
        }
        // Closed by the window: the presented frame is gone, so draw one more to capture.
        if (_options.ScreenshotPath is not null) RunFrame(_options.ScreenshotPath, step: false);
        return 0;
    }

    private void RunFrame(string? capturePath, bool step = true)
    {
        ApplyFrameSettings();
        HandleHostKeys(ref capturePath);
        UpdatePause();

        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        _world.ScreenWidth = width;
        _world.ScreenHeight = height;
        float dt;
        bool stepping = step && !IsPaused;
        if (_replay is not null)
        {
            // The recording decides the input, the frame time and the pauses; the window only shows them.
            dt = 0;
            if (stepping)
            {
                var input = _replay.Frames[_replayFrame++];
                input.Apply(_world);
                dt = input.Dt;
            }
        }
        else
        {
            KeyMap.Feed(_world.Input, height);
            // A scripted run (--frames) steps a fixed 1/60 s so its screenshots do not depend on machine load.
            dt = _options.Frames is null && !_options.FixedStep ? MathF.Min(Raylib.GetFrameTime(), MaxFrameTime) : 1f / 60f;
            if (stepping)
            {
                _driver?.Drive(_world, _stepFrame++);
                _recorder?.Capture(_world, dt, _pausedSinceStep);
                _pausedSinceStep = false;
            }
        }

        Raylib.BeginDrawing();
        if (stepping) _world.Step(dt);
        else DrawWorld(_world);
        if (IsPaused) DrawPauseOverlay(width, height);
        if (capturePath is not null) Capture(capturePath);
        Raylib.EndDrawing();
    }

    private bool IsPaused => _escPaused || _focusPaused;

    private void HandleHostKeys(ref string? capturePath)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) _escPaused = !_escPaused;
        if (Raylib.IsKeyPressed(KeyboardKey.F12) && capturePath is null)
        {
            string name = "lanternfield-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
            capturePath = Path.Combine(DataDirectory.Screenshots(_dataDir), name);
        }
    }

    /// <summary>Losing focus pauses; a window that never had focus (a bare X server) keeps running.</summary>
    private void UpdatePause()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused) _everFocused = true;
        _focusPaused = _everFocused && !focused;
        if (_replay is not null) return;
        if (IsPaused) _pausedSinceStep = true;
        _world.SetApplicationPaused(IsPaused);
    }

    private void ApplyFrameSettings()
    {
        var clock = _world.Clock;
        if (_options.Uncapped)
        {
            if (_appliedFps != 0) Raylib.SetTargetFPS(0);
            _appliedFps = 0;
            return;
        }
        if (clock.TargetFrameRate != _appliedFps)
        {
            _appliedFps = clock.TargetFrameRate;
            Raylib.SetTargetFPS(_appliedFps > 0 ? _appliedFps : 0);
        }
        int vsync = clock.VSyncCount > 0 ? 1 : 0;
        if (vsync != _appliedVSync)
        {
            _appliedVSync = vsync;
            if (vsync == 1) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    private void DrawWorld(World world)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        _scene.Draw(world, width, height);
        _ui.Draw(world, height);
        world.RunGui(_gui);
    }

    private void DrawPauseOverlay(int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, new Color(10, 16, 30, 150));
        float size = MathF.Max(24f, MathF.Min(width, height) / 14f);
        var measured = _font.Measure(PauseText, size);
        var at = new Vector2((width - measured.X) * 0.5f, (height - measured.Y) * 0.5f);
        _font.DrawShadowed(PauseText, at, size, Color.RayWhite);
    }

    private static void Capture(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();   // 2D shapes and text are still queued until the frame ends
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) Console.Out.WriteLine("Screenshot saved: " + full);
            else Log.Error("Screenshot could not be written: " + full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Screenshot could not be written: " + e.Message);
        }
    }

    private int FinishReplay() =>
        SessionStore.CheckReplayEnd(_replay!, _prefs, new ConsoleLogSink()) ? 0 : HeadlessHost.FailureExitCode;

    public void Dispose()
    {
        _world.Dispose();
        if (_recorder is not null) Recording.TrySave(_recorder, _options.RecordPath!, _prefs, new ConsoleLogSink());
        _prefs.Dispose();
        _scene.Dispose();
        _font.Dispose();
        _audio?.Dispose();
    }
}
