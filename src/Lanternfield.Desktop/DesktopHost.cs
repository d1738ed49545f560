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
    public const int CrashExitCode = 3;
    public const string LogFileName = "lanternfield.log";
    public const string CrashProbeKey = "crash-probe";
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

    private DesktopHost(HostOptions options, string dataDir, ReplayData? replay, ILogSink log, LogTail tail)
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
        var gameLog = new TailLogSink(new ConsoleLogSink { MinimumLevel = LaunchFlags.Debug ? LogLevel.Info : LogLevel.Warning }, tail);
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
        using var tail = new LogTail();
        var log = new TailLogSink(new ConsoleLogSink(), tail);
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
        if (tail.OpenFile(Path.Combine(dataDir, LogFileName), DateTime.UtcNow) is string logProblem)
            log.Write(LogLevel.Warning, $"The log file could not be written in {dataDir} ({logProblem}).");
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
        AppIcon.ApplyToWindow();
        string renderer = GlInfo.Describe();
        tail.Add(LogLevel.Info, "Renderer: " + renderer);

        // Other threads (audio) cannot show the crash screen, but still leave a report.
        UnhandledExceptionEventHandler onThreadCrash = (_, e) =>
        {
            if (e.ExceptionObject is Exception error) ReportCrash(error, dataDir, renderer, tail);
        };
        AppDomain.CurrentDomain.UnhandledException += onThreadCrash;
        DesktopHost? host = null;
        try
        {
            host = new DesktopHost(options, dataDir, replay, log, tail);
            int exit = host.Loop();
            host.Dispose();
            return exit;
        }
        catch (Exception error)
        {
            // The frame that threw never finished: its writes are dropped, so the saved progress stays that of
            // the last whole frame.
            host?.Abandon();
            string message = ReportCrash(error, dataDir, renderer, tail);
            CrashScreen.Show(message, options, host?._font);
            return CrashExitCode;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= onThreadCrash;
            host?._font.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Writes the crash file and its one line on stderr; returns what the crash screen says.</summary>
    private static string ReportCrash(Exception error, string dataDir, string renderer, LogTail tail)
    {
        string? path = CrashReport.Write(dataDir, error, renderer, tail.Lines(), DateTime.UtcNow, out string? failure);
        string summary = error.GetType().Name + ": " + error.Message.ReplaceLineEndings(" ");
        string line = path is not null
            ? $"Lanternfield crashed ({summary}); the report is in {path}"
            : $"Lanternfield crashed ({summary}); no report could be written in {dataDir} ({failure})";
        Console.Error.WriteLine(line);
        tail.Add(LogLevel.Error, line);
        return path is not null ? "A report was written to:\n" + path : "No report could be written:\n" + failure;
    }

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
            dt = _options.Frames is null ? MathF.Min(Raylib.GetFrameTime(), MaxFrameTime) : 1f / 60f;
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
        if (_options.CrashInFrame is int crashFrame && world.Clock.FrameCount >= crashFrame)
        {
            // A half-done frame: a write that must never reach the disk, then the fault.
            world.Prefs.SetString(CrashProbeKey, "written by the frame that crashed");
            throw new InvalidOperationException($"Crash test: frame {world.Clock.FrameCount} failed on purpose (--crash-in-frame).");
        }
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
        _audio?.Dispose();
    }

    /// <summary>After a crash: closes the store without the unfinished frame's writes and frees the rest.</summary>
    private void Abandon()
    {
        if (_prefs is SqlitePreferenceStore store) store.CloseWithoutCommit();
        // Best effort: the crash screen still needs the window, not these.
        try
        {
            _scene.Dispose();
            _audio?.Dispose();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Cleaning up after the crash failed too: " + e.Message);
        }
    }
}
