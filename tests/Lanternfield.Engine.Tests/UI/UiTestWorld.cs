/*
 * Supplies the shared setup for the UI tests: a world of a chosen screen size, builders for
 * canvases and images, and one-frame pointer actions. The builders take no world, so Create has to
 * run first.
 */
using System.Numerics;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Engine.Scenes;
using Lanternfield.Engine.UI;

namespace Lanternfield.Engine.Tests.UI;

/// <summary>An empty loaded world and small builders for UI hierarchies.</summary>
internal static class UiTestWorld
{
    public static World Create(int width = 1080, int height = 1920)
    {
        var world = new World(BuildSettings.Of(new DelegateScene("s", _ => { })),
            new InMemoryPreferenceStore(), new SeededRandom(1), new MemoryLogSink());
        // Lets an exception thrown in scene code fail the test instead of only being logged.
        world.RethrowExceptions = true;
        world.ScreenWidth = width;
        world.ScreenHeight = height;
        world.Scenes.LoadImmediately(0);
        return world;
    }

    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An image whose rectangle sits at (x, y) with size (w, h) in canvas units from the parent's bottom-left corner.</summary>
    public static UIImage Image(string name, Transform parent, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        // Equal anchors span nothing, so SizeDelta is the size itself, and the zero pivot makes
        // the position the bottom-left corner.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return obj.AddComponent<UIImage>();
    }

    /// <summary>
    /// Runs one frame with the pointer down. Calling it again without Release continues the hold,
    /// which is how tests drag.
    /// </summary>
    public static void Press(World world, Vector2 at)
    {
        world.Input.SetPointer(at, true);
        world.Step(1f / 60f);
    }

    /// <summary>
    /// Runs one frame with the pointer up, ending a hold at the given point.
    /// </summary>
    public static void Release(World world, Vector2 at)
    {
        world.Input.SetPointer(at, false);
        world.Step(1f / 60f);
    }
}
