using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Scenes;

namespace Lanternfield.Game.Levels;

/// <summary>Start-up scene: a camera and a loader that opens the farm on the first frame.</summary>
public sealed class StartupScene : ISceneDefinition
{
    public string Name => "Startup";

    public void Build(World world)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.LocalPosition = new Vector3(0, 1, -10);
        camera.AddComponent<Camera>();
        new SceneObject("Bootstrap").AddComponent<StartupLoader>();
    }
}

/// <summary>Opens the farm as soon as the start-up scene runs.</summary>
public sealed class StartupLoader : Behaviour
{
    protected override void Start() => World.Current.Scenes.Load(GameScenes.Farm);
}
