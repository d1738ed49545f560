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
using Lanternfield.Game.Settings;
using Raylib_cs;

namespace Lanternfield.Desktop;

/// <summary>The window and the frame loop: input in, one world step, draw, present.</summary>
internal sealed class DesktopHost : IDisposable
{
    /// <summary>Longest frame the host hands to the world, so a stall does not cascade into catch-up steps.</summary>
    public const float MaxFrameTime = 0.1f;
    public const int NoDisplayExitCode = 2;
    public const string WindowTitle = "Lanternfield";
    public const int CrashExitCode = 4;
    public const string LogFileName = "lanternfield.log";
    public const string CrashProbeKey = "crash-probe";
    public const int NoticeSeconds = 5;

    private readonly HostOptions _options;
    private readonly string _dataDir;
    private readonly IPreferenceStore _prefs;
    private readonly string _renderer;
    private QualitySetting _qualitySetting = (QualitySetting)(-1);
    private QualitySetting _storedQuality = (QualitySetting)(-1);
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
    private readonly PlayerSettings _settings;
    private bool _everFocused;
    private bool _fullscreen;
    private (int Width, int Height, int X, int Y) _windowed;
    private int _appliedFps = int.MinValue;
    private int _appliedVSync;
    private bool _captureFailed;
    private bool _worldDisposed;
    private bool _drewFarm;
    private bool _firstFrame = true;
    private readonly SaveNotice _saveNotice = new();
    private GameMenu? _menu;

    /// <summary>
    /// What draws, and the click listener: made while the world is still being built, as none of it needs the
    /// world. The host takes them over; until then whoever made them disposes them.
    /// </summary>
    internal sealed class HostParts : IDisposable
    {
        public readonly SceneRenderer Scene = new();
        public readonly UiFont Font = new();
        public readonly UiRenderer Ui;
        public readonly RaylibGui Gui;
        public RawClicks? Clicks;

        public HostParts(bool listenForClicks)
        {
            Ui = new UiRenderer(Font);
            Gui = new RaylibGui(Font);
            // A replay's clicks come from its recording.
            if (listenForClicks) Clicks = RawClicks.TryOpen();
        }

        public void Dispose()
        {
            Scene.Dispose();
            Ui.Dispose();
            Font.Dispose();
            Clicks?.Dispose();
        }
    }

    private DesktopHost(HostOptions options, string dataDir, IPreferenceStore prefs, ReplayData? replay, ILogSink log,
        (GameSession Session, ReplayRecorder? Recorder, RaylibAudioBackend? Audio) started, HostParts parts,
        IReadOnlyList<(LogLevel Level, string Text)> audioLines)
    {
        _options = options;
        _dataDir = dataDir;
        _replay = replay;
        _prefs = prefs;
        // The last run's window, unless the command line or a replay sets the size.
        if (!options.SizeGiven && replay is null && new PlayerSettings(_prefs).Window is { } kept)
        {
            // Opened at the noted size already, unless the note and the store disagree.
            if (kept.Width != Raylib.GetScreenWidth() || kept.Height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(kept.Width, kept.Height);
            Raylib.SetWindowPosition(kept.X, kept.Y);
        }
        (_session, _recorder, _audio) = started;
        _world = _session.World;
        _settings = PlayerSettings.For(_world);
        // The flag starts this run in fullscreen; the setting keeps it for the next.
        if (options.Fullscreen && replay is null) _settings.Fullscreen = true;
        _windowed = CurrentWindow();
        _renderer = GlInfo.Renderer();
        _scene = parts.Scene;
        _font = parts.Font;
        _ui = parts.Ui;
        _gui = parts.Gui;
        ApplyQuality(log);
        _world.Draw = DrawWorld;
        KeyMap.Clicks = parts.Clicks;
        foreach (var (level, text) in audioLines) log.Write(level, text);
        EnterFullscreenBeforeFirstFrame();
    }

    /// <summary>
    /// A start in fullscreen switches before the first frame, and presents one cleared frame once the window
    /// system has reported the new size: the drawing buffer takes the new size only at a present, and the
    /// first frame, which already shows the farm, would fill only part of the screen.
    /// </summary>
    private void EnterFullscreenBeforeFirstFrame()
    {
        if (!_settings.Fullscreen) return;
        int monitor = Raylib.GetCurrentMonitor();
        bool resizes = Raylib.GetScreenWidth() != Raylib.GetMonitorWidth(monitor) || Raylib.GetScreenHeight() != Raylib.GetMonitorHeight(monitor);
        FollowWindowSettings();
        if (!resizes) return;
        long until = Environment.TickCount64 + 100;
        while (Environment.TickCount64 < until)
        {
            Raylib.PollInputEvents();
            if (Raylib.IsWindowResized()) break;
            Thread.Sleep(1);
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ColorConversion.ToRay(_world.Rendering.ClearColor));
        Raylib.EndDrawing();
    }

    /// <summary>The game's own diagnostic lines are for developers; players see its warnings and errors.</summary>
    private static ILogSink GameLog(bool debug, LogTail? tail)
    {
        ILogSink gameLog = new ConsoleLogSink { MinimumLevel = debug ? LogLevel.Info : LogLevel.Warning };
        return tail is null ? gameLog : new TailLogSink(gameLog, tail);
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

        JitProfile.KeepForWindow();
        string dataDir = DataDirectory.Locate(options.SaveDirectory);
        // The window opens at the size the last game left it, so the first frame is not drawn mid-resize.
        if (!options.SizeGiven && replay is null && !options.ResetProgress && NotedWindow(dataDir) is { } noted)
            options = options with { Width = noted.Width, Height = noted.Height };
        // The store opens and the world is built meanwhile; this thread touches neither until the join.
        var start = WorldStart.Begin(options, dataDir, replay, log, tail, GameLog(replay?.Debug ?? options.Debug, tail));
        var icon = AppIcon.PaintAhead();

        Raylib.SetTraceLogLevel(options.Debug ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var quality = options.Quality ?? ExpectedQuality(dataDir, options, replay);
        bool lastHardware = LastDriverWasGpu(dataDir);
        var flags = ConfigFlags.ResizableWindow;
        if (GraphicsQuality.WantsMsaa(quality, lastHardware)) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, WindowTitle);
        StartupPhases.Mark("window open");
        probe.Dispose();
        if (!Raylib.IsWindowReady())
        {
            start.Abandon();
            Console.Error.WriteLine("Lanternfield could not open its window (OpenGL 3.3 is required).");
            return NoDisplayExitCode;
        }
        // Esc pauses; it must never close the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        AppIcon.ApplyToWindow(icon());
        string renderer = GlInfo.Describe();
        tail.Add(LogLevel.Info, "Renderer: " + renderer);

        // Other threads (audio) cannot show the crash screen, but still leave a report.
        UnhandledExceptionEventHandler onThreadCrash = (_, e) =>
        {
            if (e.ExceptionObject is Exception error) ReportCrash(error, dataDir, renderer, tail);
        };
        AppDomain.CurrentDomain.UnhandledException += onThreadCrash;
        DesktopHost? host = null;
        HostParts? parts = null;
        try
        {
            (GameSession, ReplayRecorder?, RaylibAudioBackend?)? started;
            parts = new HostParts(listenForClicks: replay is null);
            StartupPhases.Mark("renderer, font, UI and click listener made");
            // While the world is still being built, the driver compiles what the first frame draws, a pass at a
            // time: done here it costs a little more than in the frame, so only while there is time to spare.
            for (int pass = 0; pass < 3 && !start.Ready; pass++)
            {
                if (pass < 2) parts.Scene.Prepare(pass);
                else parts.Ui.Prepare();
                StartupPhases.Mark("drawing prepared, pass " + (pass + 1).ToString(CultureInfo.InvariantCulture));
            }
            try
            {
                started = start.Join();
                StartupPhases.Mark("world ready");
            }
            catch (LevelFileException e)
            {
                // A level file that ships broken: one line, as for a bad flag.
                start.Abandon();
                Console.Error.WriteLine("error: " + e.Message);
                return Program.UsageExitCode;
            }
            var opening = start.Opening;
            if (started is null)
            {
                Console.Error.WriteLine(opening.Problem);
                if (opening.ExitCode != SessionStore.InUseExitCode) return opening.ExitCode;
                return ShowNotice(parts.Font, options, opening.Problem!, opening.ExitCode);
            }
            host = new DesktopHost(options, dataDir, opening.Store!, replay, log, started.Value, parts, start.AudioLines);
            parts = null;
            StartupPhases.Mark("host ready");
            int loopExit = host.Loop();
            // A run shorter than the recording ends it now, while the game closes.
            JitProfile.FinishAside();
            int exit = host.Quit(loopExit);
            host.Dispose();
            return exit;
        }
        catch (Exception error)
        {
            // The frame that threw never finished: its writes are dropped, so the saved progress stays that of
            // the last whole frame.
            if (host is not null) host.Abandon();
            else
            {
                // A start that failed before its first frame: what its world wrote is dropped.
                try { start.Abandon(); }
                catch (Exception cleanup) { Console.Error.WriteLine("Cleaning up after the crash failed too: " + cleanup.Message); }
            }
            string message = ReportCrash(error, dataDir, renderer, tail);
            CrashScreen.Show(message, options, host?._font ?? parts?.Font);
            host?._font.Dispose();
            return CrashExitCode;
        }
        finally
        {
            parts?.Dispose();
            AppDomain.CurrentDomain.UnhandledException -= onThreadCrash;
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

    /// <summary>A host on an already open window over an opened store, for benchmarks that run frames themselves.</summary>
    internal static DesktopHost Start(HostOptions options, string dataDir, IPreferenceStore store, ILogSink log)
    {
        var start = WorldStart.Now(options, dataDir, store, GameLog(options.Debug, null));
        return new(options, dataDir, store, null, log, start.Join()!.Value, new HostParts(listenForClicks: true), start.AudioLines);
    }

    /// <summary>One whole frame as the loop runs it: input, step, draw, present.</summary>
    internal void Frame() => RunFrame(capturePath: null);

    internal World World => _world;

    internal SceneRenderer Scene => _scene;

    /// <summary>A start that cannot play says why on screen for a few seconds (or --frames frames), then exits.</summary>
    /// <remarks>At quit the window may already be closing; the notice then stays its time anyway, unless a key ends it.</remarks>
    private static int ShowNotice(UiFont font, HostOptions options, string text, int exitCode, bool evenWhenClosing = false)
    {
        int frames = options.Frames ?? NoticeSeconds * 60;
        Raylib.SetTargetFPS(60);
        for (int frame = 1; frame <= frames && (evenWhenClosing || !Raylib.WindowShouldClose()); frame++)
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

    /// <summary>For the start-up benchmark: true once a presented frame shows the farm with no loading panel over it.</summary>
    private bool ProbeStartup(int frame)
    {
        if (frame == 1) Console.Out.WriteLine(Bench.StartupBench.FirstFrameMarker);
        // What the frame drew, not what the world holds after it: a load can switch the scene at its end.
        bool farm = _drewFarm;
        if (!farm) return false;
        Console.Out.WriteLine(Bench.StartupBench.FarmMarker + " at frame " + frame.ToString(CultureInfo.InvariantCulture));
        StartupPhases.Print(Console.Out);
        return true;
    }

    /// <summary>
    /// Follows the stored quality choice, so a change in the settings applies at the next frame. On Auto it
    /// also remembers whether this driver is a GPU, for the next start's edge smoothing.
    /// </summary>
    private void ApplyQuality(ILogSink? log = null)
    {
        var stored = GraphicsQuality.Load(_prefs);
        if (stored != _storedQuality)
        {
            _storedQuality = stored;
            if (_replay is null) NoteQuality(_dataDir, stored);
        }
        var setting = _options.Quality ?? stored;
        if (setting == _qualitySetting) return;
        bool first = (int)_qualitySetting < 0;
        _qualitySetting = setting;
        _scene.Quality = GraphicsQuality.Resolve(setting, _renderer);
        if (first)
        {
            log?.Write(LogLevel.Info, "Graphics: " + (_renderer.Length > 0 ? _renderer : "unknown renderer") + ", quality "
                + GraphicsQuality.Label(setting) + " (" + _scene.Quality + ")");
            if (_replay is null) NoteDriver(_dataDir, _renderer);
        }
    }

    /// <summary>
    /// The driver's name, kept beside the save (not in it: progress must not depend on the machine) for the
    /// next start, which must ask for edge smoothing before it can ask the driver.
    /// </summary>
    public const string DriverNoteFile = "graphics-driver.txt";

    /// <summary>
    /// The quality choice as the last game in this folder applied it, kept beside the save for the next start:
    /// the window asks for edge smoothing before the store is open (that happens meanwhile). A choice made in
    /// a game applies its edge smoothing from the next start on, as before.
    /// </summary>
    public const string QualityNoteFile = "graphics-quality.txt";

    private static QualitySetting ExpectedQuality(string dataDir, HostOptions options, ReplayData? replay)
    {
        if (replay is not null)
        {
            var recorded = new InMemoryPreferenceStore();
            StoreFingerprint.Restore(recorded, replay.StartStore);
            return GraphicsQuality.Load(recorded);
        }
        if (options.ResetProgress) return QualitySetting.Auto;
        try
        {
            string path = Path.Combine(dataDir, QualityNoteFile);
            return File.Exists(path) && GraphicsQuality.TryParse(File.ReadAllText(path).Trim(), out var noted) ? noted : QualitySetting.Auto;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return QualitySetting.Auto;
        }
    }

    private static void NoteQuality(string dataDir, QualitySetting setting)
    {
        try
        {
            string path = Path.Combine(dataDir, QualityNoteFile);
            string label = GraphicsQuality.Label(setting);
            if (File.Exists(path) && File.ReadAllText(path).Trim() == label) return;
            File.WriteAllText(path, label + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the next start's edge smoothing depends on it.
        }
    }

    private static bool LastDriverWasGpu(string dataDir)
    {
        try
        {
            string path = Path.Combine(dataDir, DriverNoteFile);
            if (!File.Exists(path)) return false;
            string renderer = File.ReadAllText(path).Trim();
            return renderer.Length > 0 && !GraphicsQuality.IsSoftwareRenderer(renderer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void NoteDriver(string dataDir, string renderer)
    {
        try
        {
            string path = Path.Combine(dataDir, DriverNoteFile);
            if (File.Exists(path) && File.ReadAllText(path).Trim() == renderer) return;
            File.WriteAllText(path, renderer + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the next start's edge smoothing depends on it.
        }
    }

    private int Loop()
    {
        int frame = 0;
        var allocation = new LoopAllocation(_options.Frames);
        while (!Raylib.WindowShouldClose() && !_world.QuitRequested)
        {
            frame++;
            bool last = _options.Frames is int n && frame >= n;
            if (_replay is not null && _replayFrame >= _replay.Frames.Count) return FinishReplay();
            allocation.BeforeFrame(frame);
            RunFrame(capturePath: last ? _options.ScreenshotPath : null);
            if (frame == JitProfile.Frames) JitProfile.FinishAside();
            if (_options.StartupProbe && ProbeStartup(frame)) return ExitCode();
            if (last)
            {
                Console.Out.WriteLine(allocation.Report(frame));
                return ExitCode();
            }
        }
        // Closed by the window: the presented frame is gone, so draw one more to capture.
        if (_options.ScreenshotPath is not null) RunFrame(_options.ScreenshotPath, step: false);
        return ExitCode();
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
        bool stepping = step;
        // The recording decides the input, the frame time and the focus; the window only shows them.
        if (_replay is null)
        {
            KeyMap.Feed(_world.Input, height);
            FeedFocus();
        }

        Raylib.BeginDrawing();
        if (!stepping) DrawWorld(_world);
        else if (_replay is not null) _session.Step(_replay.Frames[_replayFrame++]);
        else
        {
            // A scripted run (--frames) steps a fixed 1/60 s so its screenshots do not depend on machine load.
            float dt = _options.Frames is null && !_options.FixedStep ? MathF.Min(Raylib.GetFrameTime(), MaxFrameTime) : GameSession.FrameTime;
            _session.Step(dt);
        }
        if (_firstFrame) StartupPhases.Mark("first frame stepped and drawn");
        DrawSaveNotice(width, height);
        if (capturePath is not null && !Capture(capturePath) && capturePath == _options.ScreenshotPath) _captureFailed = true;
        Raylib.EndDrawing();
        if (_firstFrame) StartupPhases.Mark("first frame presented");
        _firstFrame = false;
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
        ApplyQuality();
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
        if (_options.CrashInFrame is int crashFrame && world.Clock.FrameCount >= crashFrame)
        {
            // A half-done frame: a write that must never reach the disk, then the fault.
            world.Prefs.SetString(CrashProbeKey, "written by the frame that crashed");
            throw new InvalidOperationException($"Crash test: frame {world.Clock.FrameCount} failed on purpose (--crash-in-frame).");
        }
        if (_options.StartupProbe)
            _drewFarm = world.Scenes.ActiveIndex == GameScenes.Farm
                && Game.Frame.LevelLoader.Instance?.LoadingPanel is not { ActiveInHierarchy: true };
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        _scene.Draw(world, width, height);
        _ui.Draw(world, height);
        world.RunGui(_gui);
    }

    /// <summary>The last save: when it fails the player is told on screen before the window closes, and the run fails.</summary>
    private int Quit(int exitCode)
    {
        KeepWindow();
        _session.Dispose();
        _worldDisposed = true;
        if (_prefs is not SqlitePreferenceStore disk || disk.FlushNow()) return exitCode;
        string line = disk.UnsavedAtQuit!;
        Console.Error.WriteLine("error: " + line);
        disk.QuitFailureShown();
        return ShowNotice(_font, _options with { ScreenshotPath = null }, line, HeadlessHost.FailureExitCode, evenWhenClosing: true);
    }

    private void DrawSaveNotice(int width, int height)
    {
        if (_prefs is not SqlitePreferenceStore disk) return;
        _saveNotice.Update(disk.SaveProblem, disk.Recoveries, Raylib.GetTime(), disk.KeptAside);
        if (_saveNotice.Text is not { } text) return;
        // Looked up only while a notice shows, and kept while its scene lives.
        if (!Engine.Component.IsLive(_menu)) _menu = _world.Objects.FindFirst<GameMenu>();
        SaveNoticeView.DrawBanner(_font, text, width, height, _saveNotice.Alarm, _menu is { TitleShown: true });
    }

    // The window's place is the host's, not the game's: a recorded or replayed session keeps its store
    // exactly as the game left it, so that both end alike.
    private void KeepWindow()
    {
        if (_replay is not null || _recorder is not null) return;
        new PlayerSettings(_prefs).KeepWindow(_windowed.Width, _windowed.Height, _windowed.X, _windowed.Y);
        NoteWindow(_dataDir, _windowed.Width, _windowed.Height);
    }

    /// <summary>
    /// The window's size as the last game in this folder kept it (the store holds it too, with its place),
    /// beside the save for the next start, which opens the window before the store is open.
    /// </summary>
    public const string WindowNoteFile = "window-size.txt";

    private static (int Width, int Height)? NotedWindow(string dataDir)
    {
        try
        {
            string path = Path.Combine(dataDir, WindowNoteFile);
            if (!File.Exists(path)) return null;
            return HostOptions.TryParseSize(File.ReadAllText(path).Trim(), out int w, out int h) ? (w, h) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void NoteWindow(string dataDir, int width, int height)
    {
        try
        {
            string path = Path.Combine(dataDir, WindowNoteFile);
            string size = string.Create(CultureInfo.InvariantCulture, $"{width}x{height}");
            if (File.Exists(path) && File.ReadAllText(path).Trim() == size) return;
            File.WriteAllText(path, size + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the next start's first frame depends on it; the store keeps the size anyway.
        }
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
        if (!_worldDisposed) _session.Dispose();
        if (_recorder is not null) Recording.TrySave(_recorder, _options.RecordPath!, _prefs, new ConsoleLogSink());
        _prefs.Dispose();
        KeyMap.Clicks?.Dispose();
        KeyMap.Clicks = null;
        _scene.Dispose();
        _ui.Dispose();
        _font.Dispose();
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
