using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Input;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Interface.Menus;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Session;

namespace Lanternfield.Game.Tests.Interface.Menus;

/// <summary>The real farm level on its title screen, with helpers that press keys, pad buttons and the mouse as a host would.</summary>
internal sealed class MenuFarm : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly World World;
    public readonly InMemoryPreferenceStore Prefs;
    public readonly MemoryLogSink Log = new();

    /// <param name="startup">Open the game's start-up scene first, so its level loader and save data serve the farm, as in the game.</param>
    public MenuFarm(InMemoryPreferenceStore? prefs = null, int width = 1280, int height = 720, bool pad = false, bool startup = false)
    {
        Updater.OnUpdate = null;
        Prefs = prefs ?? new InMemoryPreferenceStore();
        World = new World(GameScenes.Build(), Prefs, new SeededRandom(1), Log)
        {
            RethrowExceptions = true,
            ScreenWidth = width,
            ScreenHeight = height,
        };
        World.Input.SetPadConnected(pad);
        if (startup)
        {
            World.Open(GameScenes.Startup);
            StepUntilFarm();
        }
        else World.Scenes.LoadImmediately(GameScenes.Farm);
        Step(2);
    }

    /// <summary>Steps until a farm other than <paramref name="old"/> runs (any farm when null).</summary>
    public void StepUntilFarm(GameFlowService? old = null)
    {
        for (int i = 0; i < 10; i++)
        {
            if (World.Scenes.ActiveIndex == GameScenes.Farm && GameFlowService.Exists && GameFlowService.Instance != old) return;
            Step();
        }
        throw new Xunit.Sdk.XunitException("no new farm opened within 10 frames");
    }

    public GameMenu Menu => World.Objects.FindFirst<GameMenu>() ?? throw new Xunit.Sdk.XunitException("no menu");

    public bool RoundStarted => TapToStartDriver.RoundStarted();

    public void Step(int frames = 1) => World.StepFrames(frames, Dt);

    /// <summary>Down for a frame, up for the next.</summary>
    public void Press(Key key)
    {
        World.Input.SetKey(key, true);
        Step();
        World.Input.SetKey(key, false);
        Step();
    }

    public void Press(PadButton button)
    {
        World.Input.SetPadButton(button, true);
        Step();
        World.Input.SetPadButton(button, false);
        Step();
    }

    public void Keys(params Key[] keys)
    {
        foreach (var k in keys) Press(k);
    }

    /// <summary>A click in the middle of a UI object's rectangle.</summary>
    public void Click(SceneObject target) => ClickAt(RectTransform.Of(target).ScreenRect.Center);

    public void ClickAt(Vector2 screen)
    {
        World.Input.SetPointer(screen, true);
        Step();
        World.Input.SetPointer(screen, false);
        Step();
    }

    /// <summary>The on-screen row of the open page showing <paramref name="label"/>.</summary>
    public SceneObject Row(string label) =>
        RowIndex(label) is int i and >= 0 ? World.Objects.FindByName("Row " + i)! : throw new Xunit.Sdk.XunitException("no row " + label);

    /// <summary>The first selectable row with the label, else the first row with it; −1 when none.</summary>
    public int RowIndex(string label)
    {
        var rows = Menu.Current!.Rows;
        int any = -1;
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].Shown != label) continue;
            if (rows[i].Selectable) return i;
            if (any < 0) any = i;
        }
        return any;
    }

    /// <summary>Master and effects levels in decibels, as the mixer has them now.</summary>
    public (float Master, float Effects) MixerLevels()
    {
        var mixer = World.Audio.Mixer;
        mixer.GetFloat("Volume", out float master);
        return (master, mixer.FindMatchingGroups("Master")[1].VolumeDb);
    }

    public void Dispose()
    {
        Updater.OnUpdate = null;
        World.Dispose();
    }
}
