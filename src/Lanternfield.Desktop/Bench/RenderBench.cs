/*
 * Measures how long the engine's scene renderer takes to draw a frame, next to plain raylib draws
 * of the same content. Run opens the window and owns its lifetime, while Measure does the timing
 * inside it. A seeded autopilot session is first stepped without drawing, then stepped and drawn
 * frame by frame. The world then stands still while its captured meshes are drawn repeatedly, and
 * the two means and their ratio are printed.
 */
using System.Diagnostics;
using System.Globalization;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Session;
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
        // The probe is released once the window has been created; the using declaration covers the
        // early return and disposes it again at the end.
        probe.Dispose();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Lanternfield could not open its window (OpenGL 3.3 is required).");
            return DesktopHost.NoDisplayExitCode;
        }
        // Zero lifts raylib's frame cap, whose wait inside EndDrawing would otherwise be counted
        // as draw time.
        Raylib.SetTargetFPS(0);
        try
        {
            return Measure(options, frames);
        }
        finally
        {
            // Measure's using declarations have run by now, so GPU resources are released while
            // the window's context still exists.
            Raylib.CloseWindow();
        }
    }

    private static int Measure(HostOptions options, int frames)
    {
        ulong seed = options.Seed ?? 1;
        using var prefs = new InMemoryPreferenceStore();
        var sessionOptions = new SessionOptions
        {
            Seed = seed, Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight(), StartScene = GameScenes.Farm,
        };
        using var session = new GameSession(prefs, sessionOptions, new ConsoleLogSink { MinimumLevel = LogLevel.Warning })
        {
            Driver = new AutopilotDriver(seed),
        };
        var world = session.World;
        // Into the round and some harvest first, so pieces fly and the truck moves while we draw.
        for (int i = 0; i < WarmUpSeconds * 60; i++) session.Step(Dt);

        using var scene = new SceneRenderer();
        var clock = new Stopwatch();
        double engine = 0;
        for (int i = 0; i < WarmUpFrames + frames; i++)
        {
            session.Step(Dt);
            // Dropping the sum here discards the first 30 frames, so exactly the requested number
            // remains for the mean.
            if (i == WarmUpFrames) engine = 0;
            clock.Restart();
            Raylib.BeginDrawing();
            scene.Draw(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.EndDrawing();
            engine += clock.Elapsed.TotalMilliseconds;
        }
        int drawCalls = scene.DrawCalls;

        using var plain = new PlainScene();
        // Nothing steps the world after the last engine frame, so the capture holds the state that
        // frame drew.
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

        double e = engine / frames, p = direct / frames;
        var inv = CultureInfo.InvariantCulture;
        Console.Out.WriteLine(string.Create(inv, $"render, scene renderer: {e:0.000} ms/frame over {frames} frames ({drawCalls} instanced draws)"));
        Console.Out.WriteLine(string.Create(inv, $"render, plain raylib: {p:0.000} ms/frame over {frames} frames ({plain.MeshCount} DrawMesh calls)"));
        // Above 1 the scene renderer is slower: 3 ms against 2 ms prints 1.500.
        Console.Out.WriteLine(string.Create(inv, $"render ratio, scene renderer / plain: {e / p:0.000}"));
        return 0;
    }
}
