/*
 * Lays out the screen on which a level is picked: a tagged camera, a stretched backdrop canvas and
 * an empty list object under it. Build makes no buttons; it hands LevelSelectorUI the LevelButton
 * template and the list's transform to work with. BuildButton supplies the look of one button
 * through that template, so a change there reaches whatever is made from it.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Pooling;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.Scenes;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Levels;

/// <summary>Level selector: a camera and a canvas whose <see cref="LevelSelectorUI"/> makes one button per level.</summary>
public sealed class SelectorScene : ISceneDefinition
{
    private static readonly Color s_backdrop = Color.FromBytes(28, 34, 46);
    private static readonly Color s_buttonColor = Color.FromBytes(240, 200, 74);
    private static readonly Color s_buttonText = Color.FromBytes(52, 40, 24);

    public string Name => "Selector";

    /// <summary>A level button: a rounded plate with a text label child.</summary>
    public static readonly Template LevelButton = new("Level Button", BuildButton);

    public void Build(World world)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.LocalPosition = new Vector3(0, 1, -10);
        camera.AddComponent<Camera>();

        var root = new SceneObject("Selector Canvas");
        root.AddComponent<Canvas>();
        RectTransform.Of(root).Stretch();
        root.AddComponent<UIImage>().Color = s_backdrop;

        var levels = new SceneObject("Levels", root.Transform);
        RectTransform.Of(levels).Stretch();
        levels.AddComponent<VerticalButtonList>();

        // Template and list are set in the initialiser, so they are in place before AddComponent
        // receives the component. The list object has to be built first because its transform is
        // passed here.
        root.AddComponent(new LevelSelectorUI { button = LevelButton, c_levels = levels.Transform, ignoreScenes = 2 });
    }

    private static SceneObject BuildButton()
    {
        var obj = new SceneObject("Level Button");
        RectTransform.Of(obj).SizeDelta = new Vector2(520f, 150f);
        var image = obj.AddComponent<UIImage>();
        image.Color = s_buttonColor;
        image.CornerRadius = 40f;
        obj.AddComponent<UIButton>();

        var label = new SceneObject("Text", obj.Transform);
        RectTransform.Of(label).Stretch();
        // The caption stays unset, so whoever makes a button from the template has to fill it in.
        var text = label.AddComponent<UIText>();
        text.Color = s_buttonText;
        text.FontSize = 64f;
        return obj;
    }
}
