/*
 * Builds the level menu once, in Start, as clones of a template button under one parent. The
 * loader's loadInOneScene switch decides whether levels are counted from its levelsCount or from
 * the scenes in the build. A click goes through Load, which looks the loader up again and hands it
 * the scene and the level value to save.
 */
using System.Globalization;
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Pooling;
using Lanternfield.Engine.UI;

namespace Lanternfield.Game.Frame;

/// <summary>The level selector: one button per level, each opening its level through the loader.</summary>
public sealed class LevelSelectorUI : LoggedComponent
{
    public Template button = null!;

    public Transform c_levels = null!;

    /// <summary>Scenes before the first level scene.</summary>
    public int ignoreScenes = 2;

    protected override void Start()
    {
        var loader = LevelLoader.Exists ? LevelLoader.Instance : null;
        if (loader is null) Log.Error("LevelSelectorUI: no LevelLoader; the buttons will not load anything");

        if (loader is { loadInOneScene: true })
        {
            if (loader.levelsCount <= 0)
            {
                PrintLog("Levels Count must be more than zero!", LogType.Exception);
                return;
            }
            for (int i = 0; i < loader.levelsCount; i++)
            {
                // Level n is saved as level n, as a fresh install saves the first level as 1.
                int level = i + 1;
                // The second argument is the level plus one, matching the scene branch below,
                // where by default level 1 is scene 2 and passes 2.
                MakeButton(level, () => Load(LevelLoader.FirstLevelSceneIndex, level + 1));
            }
            return;
        }

        int count = World.Current.Scenes.Count;
        // At least one scene must follow the skipped ones: with ignoreScenes at 2, a build of 2
        // scenes gets no buttons.
        if (count < ignoreScenes + 1)
        {
            PrintLog("No Scene was found to add!", LogType.Exception);
            return;
        }
        for (int s = ignoreScenes; s < count; s++)
        {
            // Each click needs its own copy: the loop variable is shared by all passes, so
            // capturing s would make every button ask for scene number count.
            int scene = s;
            MakeButton(s - ignoreScenes + 1, () => Load(scene, scene));
        }
    }

    private static void Load(int scene, int manualSetLevel)
    {
        if (LevelLoader.Exists) LevelLoader.Instance!.LoadSpecificLevel(scene, manualSetLevel);
        else Log.Error($"LevelSelectorUI: no LevelLoader to load scene {scene}");
    }

    private void MakeButton(int number, Action onClick)
    {
        string text = "Level " + number.ToString(CultureInfo.InvariantCulture);
        var obj = button.Instantiate();
        var label = obj.GetComponentInChildren<UIText>(includeInactive: true);
        if (label is not null) label.Text = text;
        obj.Name = text;
        obj.Transform.SetParent(c_levels, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalScale = Vector3.One;
        var click = obj.GetComponent<UIButton>();
        if (click is not null) click.AddListener(onClick);
        else Log.Error($"LevelSelectorUI: the button template has no UIButton; {text} cannot be clicked");
    }
}
