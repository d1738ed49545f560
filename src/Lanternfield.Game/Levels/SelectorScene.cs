using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Scenes;

namespace Lanternfield.Game.Levels;

/// <summary>Level selector; only a camera until its menu is built.</summary>
public sealed class SelectorScene : ISceneDefinition
{
    public string Name => "Selector";

    public void Build(World world)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.LocalPosition = new Vector3(0, 1, -10);
        camera.AddComponent<Camera>();
    }
}
