using System.Diagnostics;
using System.Globalization;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Game.Autoplay;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Levels;
using Raylib_cs;

namespace Lanternfield.Desktop.Bench;

/// <summary>
/// --bench-render FRAMES: draws the farm under the autopilot with the scene renderer for FRAMES frames, then
/// the same meshes and lights, taken once, with plain raylib calls for as many; prints both mean draw times
/// (clear to present, the world's step left out) and their ratio.
/// </summary>
internal static class RenderBench
{
    private const float Dt = 1f / 60f;
    private const int WarmUpSeconds = 60;
    private const int WarmUpFrames = 30;

    public static int Run(HostOptions options, int frames)
    {
        using var probe = DisplayProbe.Open(out string? problem);
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return DesktopHost.NoDisplayExitCode;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, "Lanternfield render bench");
        probe.Dispose();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Lanternfield could not open its window (OpenGL 3.3 is required).");
            return DesktopHost.NoDisplayExitCode;
        }
        Raylib.SetTargetFPS(0);
        try
        {
            return Measure(options, frames);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Measure(HostOptions options, int frames)
    {
        ulong seed = options.Seed ?? 1;
        Updater.OnUpdate = null;
        LaunchFlags.Debug = false;
        using var prefs = new InMemoryPreferenceStore();
        var world = new World(GameScenes.Build(), prefs, new SeededRandom(seed), new ConsoleLogSink { MinimumLevel = LogLevel.Warning })
        {
            ScreenWidth = Raylib.GetScreenWidth(),
            ScreenHeight = Raylib.GetScreenHeight(),
        };
        world.Scenes.LoadImmediately(GameScenes.Farm);
        var pilot = new Autopilot(seed, new FarmUpgradeChooser());
        int frame = 0;
        // Into the round and some harvest first, so pieces fly and the truck moves while we draw.
        for (int i = 0; i < WarmUpSeconds * 60; i++)
        {
            pilot.Drive(world, frame++);
            world.Step(Dt);
        }

        using var scene = new SceneRenderer();
        var clock = new Stopwatch();
        double engine = 0;
        for (int i = 0; i < WarmUpFrames + frames; i++)
        {
            pilot.Drive(world, frame++);
            world.Step(Dt);
            if (i == WarmUpFrames) engine = 0;
            clock.Restart();
            Raylib.BeginDrawing();
            scene.Draw(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.EndDrawing();
            engine += clock.Elapsed.TotalMilliseconds;
        }
        int drawCalls = scene.DrawCalls;

        using var plain = new PlainScene();
        plain.Capture(world);
        double direct = 0;
        for (int i = 0; i < WarmUpFrames + frames; i++)
        {
            if (i == WarmUpFrames) direct = 0;
            clock.Restart();
            Raylib.BeginDrawing();
            plain.Draw();
            Raylib.EndDrawing();
            direct += clock.Elapsed.TotalMilliseconds;
        }
        world.Dispose();

        double e = engine / frames, p = direct / frames;
        var inv = CultureInfo.InvariantCulture;
        Console.Out.WriteLine(string.Create(inv, $"render, scene renderer: {e:0.000} ms/frame over {frames} frames ({drawCalls} instanced draws)"));
        Console.Out.WriteLine(string.Create(inv, $"render, plain raylib: {p:0.000} ms/frame over {frames} frames ({plain.MeshCount} DrawMesh calls)"));
        Console.Out.WriteLine(string.Create(inv, $"render ratio, scene renderer / plain: {e / p:0.000}"));
        return 0;
    }
}
