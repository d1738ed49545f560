using System.Globalization;
using System.Numerics;
using Lanternfield.Desktop.Headless;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Desktop.Audio;
using Lanternfield.Game.Fx;
using Lanternfield.Game.Interface.Menus;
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
    public const string WindowTitle = "Lanternfield";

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
    private readonly PlayerSettings _settings;
    private int _stepFrame;
    private bool _everFocused;
    private bool _fullscreen;
    private (int Width, int Height, int X, int Y) _windowed;
    private int _appliedFps = int.MinValue;
    private int _appliedVSync;

    private DesktopHost(HostOptions options, string dataDir, ReplayData? replay, ILogSink log)
    {
        _options = options;
        _dataDir = dataDir;
        _replay = replay;
        _prefs = SessionStore.Open(options, replay, log);
        // The last run's window, unless the command line or a replay sets the size.
        if (!options.SizeGiven && replay is null && new PlayerSettings(_prefs).Window is { } kept)
        {
            Raylib.SetWindowSize(kept.Width, kept.Height);
            Raylib.SetWindowPosition(kept.X, kept.Y);
        }

        LaunchFlags.Debug = replay?.Debug ?? options.Debug;
        ulong seed = replay?.Seed ?? options.Seed ?? (ulong)DateTime.UtcNow.Ticks;
        if (options.Autoplay && replay is null) _driver = new AutopilotDriver(seed);
        if (options.RecordPath is not null) _recorder = new ReplayRecorder(_prefs, seed, LaunchFlags.Debug);
        // The game's own diagnostic lines are for developers; players see its warnings and errors.
        var gameLog = new ConsoleLogSink { MinimumLevel = LaunchFlags.Debug ? LogLevel.Info : LogLevel.Warning };
        _world = new World(GameScenes.Build(), _prefs, new SeededRandom(seed), gameLog);
        _settings = PlayerSettings.For(_world);
        // The flag starts this run in fullscreen; the setting keeps it for the next.
        if (options.Fullscreen && replay is null) _settings.Fullscreen = true;
        _windowed = CurrentWindow();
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
        Raylib.InitWindow(options.Width, options.Height, WindowTitle);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Lanternfield could not open its window (OpenGL 3.3 is required).");
            return NoDisplayExitCode;
        }
        // Esc pauses; it must never close the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);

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

    private int Loop()
    {
        _world.Scenes.LoadImmediately(GameScenes.Startup);
        int frame = 0;
        while (!Raylib.WindowShouldClose() && !_world.QuitRequested)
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
        KeyMap.PollPresses();
        HandleHostKeys(ref capturePath);
        FollowWindowSettings();

        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        _world.ScreenWidth = width;
        _world.ScreenHeight = height;
        float dt;
        bool stepping = step;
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
            FeedFocus();
            // A scripted run (--frames) steps a fixed 1/60 s so its screenshots do not depend on machine load.
            dt = _options.Frames is null ? MathF.Min(Raylib.GetFrameTime(), MaxFrameTime) : 1f / 60f;
            if (stepping)
            {
                _driver?.Drive(_world, _stepFrame++);
                _recorder?.Capture(_world, dt);
            }
        }

        Raylib.BeginDrawing();
        if (stepping) _world.Step(dt);
        else DrawWorld(_world);
        if (capturePath is not null) Capture(capturePath);
        Raylib.EndDrawing();
        KeyMap.Rumble(_world.Input);
    }

    // Esc, F3 and F11 go through the game's input, so recordings replay them; only the screenshot is the host's.
    private void HandleHostKeys(ref string? capturePath)
    {
        if (KeyMap.WasPressed(Engine.Input.Key.F12) && capturePath is null)
        {
            string name = "lanternfield-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
            capturePath = Path.Combine(DataDirectory.Screenshots(_dataDir), name);
        }
    }

    /// <summary>Losing focus opens the game's pause menu; a window that never had focus (a bare X server) counts as focused.</summary>
    private void FeedFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused) _everFocused = true;
        bool has = focused || !_everFocused;
        _world.Input.SetFocused(has);
        _world.SetApplicationPaused(!has);
    }

    /// <summary>The window follows the fullscreen setting (F11 and the menu flip it); its windowed size and place are kept for the next run.</summary>
    private void FollowWindowSettings()
    {
        bool want = _settings.Fullscreen;
        if (want != _fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            _fullscreen = want;
        }
        if (!_fullscreen) _windowed = CurrentWindow();
    }

    private static (int Width, int Height, int X, int Y) CurrentWindow()
    {
        var at = Raylib.GetWindowPosition();
        return (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y);
    }

    private void ApplyFrameSettings()
    {
        var clock = _world.Clock;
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
        // The window's place is the host's, not the game's: a recorded or replayed session keeps its store
        // exactly as the game left it, so that both end alike.
        if (_replay is null && _recorder is null)
        {
            new PlayerSettings(_prefs).KeepWindow(_windowed.Width, _windowed.Height, _windowed.X, _windowed.Y);
            _prefs.Flush();
        }
        _prefs.Dispose();
        _scene.Dispose();
        _font.Dispose();
        _audio?.Dispose();
    }
}
