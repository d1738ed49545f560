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
    public const int CrashExitCode = 4;
    public const string LogFileName = "lanternfield.log";
    public const string CrashProbeKey = "crash-probe";
    public const string PauseText = "Paused \u2014 press Esc to resume";
    public const int NoticeSeconds = 5;

    private readonly HostOptions _options;
    private readonly string _dataDir;
    private readonly IPreferenceStore _prefs;
    private readonly GameSession _session;
    private readonly World _world;
    private readonly SceneRenderer _scene;
    private readonly UiFont _font;
    private readonly UiRenderer _ui;
    private readonly RaylibGui _gui;
    private readonly RaylibAudioBackend? _audio;
    private readonly ReplayRecorder? _recorder;
    private readonly ReplayData? _replay;
    private int _replayFrame;
    private bool _pausedSinceStep;
    private bool _escPaused;
    private bool _focusPaused;
    private bool _everFocused;
    private int _appliedFps = int.MinValue;
    private int _appliedVSync;
    private bool _captureFailed;

    private DesktopHost(HostOptions options, string dataDir, IPreferenceStore prefs, ReplayData? replay, ILogSink log, LogTail tail)
    {
        _options = options;
        _dataDir = dataDir;
        _replay = replay;
        _prefs = prefs;

        bool debug = replay?.Debug ?? options.Debug;
        ulong seed = replay?.Seed ?? options.Seed ?? (ulong)DateTime.UtcNow.Ticks;
        if (options.RecordPath is not null) _recorder = new ReplayRecorder(_prefs, seed, debug);
        // The game's own diagnostic lines are for developers; players see its warnings and errors.
        var gameLog = new TailLogSink(new ConsoleLogSink { MinimumLevel = debug ? LogLevel.Info : LogLevel.Warning }, tail);
        _session = new GameSession(_prefs,
            new SessionOptions { Seed = seed, Debug = debug, Width = options.Width, Height = options.Height }, gameLog)
        {
            Driver = options.Autoplay && replay is null ? new AutopilotDriver(seed) : null,
            Recorder = _recorder,
        };
        _world = _session.World;
        // Analytics and social events go to JSON-lines files beside the save; a replay writes none.
        if (replay is null) _world.Sdk.UseLocalFiles(dataDir, log);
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
            replay = SessionStore.ReadReplay(options);
        }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return HeadlessHost.BadReplayExitCode;
        }
        // A replay lays the game out for the screen it was recorded on.
        if (replay is { Frames.Count: > 0 })
            options = options with { Width = replay.Frames[0].ScreenWidth, Height = replay.Frames[0].ScreenHeight };

        // The probe's connection stays open until the window has its own: closing the server's last
        // connection makes a bare X server reset, and a window connecting during the reset crashes.
        using var probe = DisplayProbe.Open(out string? problem);
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return NoDisplayExitCode;
        }

        string dataDir = DataDirectory.Locate(options.SaveDirectory);
        var opening = SessionStore.Open(options, replay, log);
        if (opening.Store is null)
        {
            Console.Error.WriteLine(opening.Problem);
            if (opening.ExitCode != SessionStore.InUseExitCode) return opening.ExitCode;
        }
        // Only a game that holds the save folder writes its log there: a refused one leaves the other game's
        // log alone, and a replay leaves the folder as it found it.
        else if (replay is null && tail.OpenFile(Path.Combine(dataDir, LogFileName), DateTime.UtcNow) is string logProblem)
        {
            log.Write(LogLevel.Warning, $"The log file could not be written in {dataDir} ({logProblem}).");
        }

        Raylib.SetTraceLogLevel(options.Debug ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, "Lanternfield");
        probe.Dispose();
        if (!Raylib.IsWindowReady())
        {
            opening.Store?.Dispose();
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
            if (opening.Store is null) return ShowNotice(options, opening.Problem!, opening.ExitCode);
            host = new DesktopHost(options, dataDir, opening.Store, replay, log, tail);
            int exit = host.Loop();
            host.Dispose();
            return exit;
        }
        catch (Exception error)
        {
            // The frame that threw never finished: its writes are dropped, so the saved progress stays that of
            // the last whole frame.
            if (host is not null) host.Abandon();
            else if (opening.Store is SqlitePreferenceStore store) store.CloseWithoutCommit();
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

    /// <summary>A start that cannot play says why on screen for a few seconds (or --frames frames), then exits.</summary>
    private static int ShowNotice(HostOptions options, string text, int exitCode)
    {
        using var font = new UiFont();
        int frames = options.Frames ?? NoticeSeconds * 60;
        Raylib.SetTargetFPS(60);
        for (int frame = 1; frame <= frames && !Raylib.WindowShouldClose(); frame++)
        {
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(18, 24, 38, 255));
            SaveNoticeView.DrawCentred(font, text, width, height);
            bool last = frame == frames;
            if (last && options.ScreenshotPath is not null && !Capture(options.ScreenshotPath)) exitCode = HeadlessHost.FailureExitCode;
            Raylib.EndDrawing();
            if (frame > 30 && Raylib.GetKeyPressed() != 0) break;
        }
        return exitCode;
    }

    private int Loop()
    {
        int frame = 0;
        while (!Raylib.WindowShouldClose())
        {
            frame++;
            bool last = _options.Frames is int n && frame >= n;
            if (_replay is not null && _replayFrame >= _replay.Frames.Count) return FinishReplay();
            RunFrame(capturePath: last ? _options.ScreenshotPath : null);
            if (last) return ExitCode();
        }
        // Closed by the window: the presented frame is gone, so draw one more to capture.
        if (_options.ScreenshotPath is not null) RunFrame(_options.ScreenshotPath, step: false);
        return ExitCode();
    }

    private void RunFrame(string? capturePath, bool step = true)
    {
        ApplyFrameSettings();
        HandleHostKeys(ref capturePath);
        UpdatePause();

        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        _world.ScreenWidth = width;
        _world.ScreenHeight = height;
        bool stepping = step && !IsPaused;
        // The recording decides the input, the frame time and the pauses; the window only shows them.
        if (_replay is null) KeyMap.Feed(_world.Input, height);

        Raylib.BeginDrawing();
        if (!stepping) DrawWorld(_world);
        else if (_replay is not null) _session.Step(_replay.Frames[_replayFrame++]);
        else
        {
            // A scripted run (--frames) steps a fixed 1/60 s so its screenshots do not depend on machine load.
            float dt = _options.Frames is null ? MathF.Min(Raylib.GetFrameTime(), MaxFrameTime) : GameSession.FrameTime;
            _session.Step(dt, _pausedSinceStep);
            _pausedSinceStep = false;
        }
        if (IsPaused) DrawPauseOverlay(width, height);
        if (capturePath is not null && !Capture(capturePath) && capturePath == _options.ScreenshotPath) _captureFailed = true;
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

    private int ExitCode() => _captureFailed ? HeadlessHost.FailureExitCode : 0;

    /// <summary>Saves the frame drawn so far; false, with an error line, when the file could not be written.</summary>
    private static bool Capture(string path)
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
            else Console.Error.WriteLine("error: Screenshot could not be written: " + full);
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine("error: Screenshot could not be written: " + e.Message.ReplaceLineEndings(" "));
            return false;
        }
    }

    private int FinishReplay() =>
        SessionStore.CheckReplayEnd(_replay!, _prefs, new ConsoleLogSink()) ? ExitCode() : HeadlessHost.FailureExitCode;

    public void Dispose()
    {
        _session.Dispose();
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
