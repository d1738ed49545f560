/*
 * Checks the rule that one live copy of a service is in charge, across five service types. A
 * service name from Services selects the type to add and the static Instance and Exists values to
 * read. The tests add a second copy to the same scene, reload the scene, or move to another scene,
 * and then look at which objects survive. A last test checks the frame settings applied by
 * GameSettings.
 */
using Lanternfield.Engine;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Tests.Frame;

public class SingleInstanceServiceTests
{
    /// <summary>
    /// An empty component placed beside a duplicate service, to show whether its neighbours go with
    /// it.
    /// </summary>
    public sealed class Marker : Behaviour { }

    /// <summary>
    /// Names stand in for types because AddComponent needs its type at compile time. A new service
    /// must be added here and in both switches below, or its cases throw ArgumentException.
    /// </summary>
    public static TheoryData<string> Services => new()
    {
        nameof(GameFlowService), nameof(FxService), nameof(SaveData), nameof(GameSettings), nameof(NameToNumSwitcher),
    };

    private static Behaviour Add(SceneObject o, string service) => service switch
    {
        nameof(GameFlowService) => o.AddComponent<GameFlowService>(),
        nameof(FxService) => o.AddComponent<FxService>(),
        nameof(SaveData) => o.AddComponent<SaveData>(),
        nameof(GameSettings) => o.AddComponent<GameSettings>(),
        nameof(NameToNumSwitcher) => o.AddComponent<NameToNumSwitcher>(),
        _ => throw new ArgumentException(service),
    };

    /// <summary>
    /// Instance and Exists are static, so they are read by type and not through a component.
    /// </summary>
    private static (Behaviour? Instance, bool Exists) Current(string service) => service switch
    {
        nameof(GameFlowService) => (GameFlowService.Instance, GameFlowService.Exists),
        nameof(FxService) => (FxService.Instance, FxService.Exists),
        nameof(SaveData) => (SaveData.Instance, SaveData.Exists),
        nameof(GameSettings) => (GameSettings.Instance, GameSettings.Exists),
        nameof(NameToNumSwitcher) => (NameToNumSwitcher.Instance, NameToNumSwitcher.Exists),
        _ => throw new ArgumentException(service),
    };

    [Theory]
    [MemberData(nameof(Services))]
    public void SecondCopyRemovesItsWholeObjectAndFirstStaysInCharge(string service)
    {
        Behaviour? first = null, second = null;
        Marker? neighbour = null;
        using var t = new FrameTestWorld(_ =>
        {
            first = Add(new SceneObject("first"), service);
            var o = new SceneObject("second");
            // The marker is added before the service, so it is already on the object when the
            // duplicate removes itself.
            neighbour = o.AddComponent<Marker>();
            second = Add(o, service);
        });

        Assert.Same(first, Current(service).Instance);
        Assert.True(first!.IsAlive);
        Assert.False(second!.SceneObject.IsAlive);
        Assert.False(neighbour!.IsAlive);
    }

    [Theory]
    [MemberData(nameof(Services))]
    public void ReloadedSceneCopyTakesOver(string service)
    {
        var built = new List<Behaviour>();
        using var t = new FrameTestWorld(_ => built.Add(Add(new SceneObject("svc"), service)));

        // Loading scene 0 again runs the build callback a second time, which is why two components
        // are recorded.
        t.World.Scenes.LoadImmediately(0);

        Assert.Equal(2, built.Count);
        Assert.False(built[0].IsAlive);
        Assert.True(built[1].IsAlive);
        // The old copy must not block the new one: it went with the first load, so the new copy is
        // not treated as a duplicate.
        Assert.Same(built[1], Current(service).Instance);
        Assert.True(Current(service).Exists);
    }

    [Fact]
    public void CopyDestroyedWithItsSceneCountsAsAbsent()
    {
        using var t = new FrameTestWorld(_ => new SceneObject("flow").AddComponent<GameFlowService>(), sceneCount: 2);

        t.World.Scenes.LoadImmediately(1);

        // The reference stays set after the component is destroyed. A null check on Instance
        // therefore proves nothing about a live service; Exists does.
        Assert.NotNull(GameFlowService.Instance);
        Assert.False(GameFlowService.Exists);
    }

    [Fact]
    public void GameSettingsTargetsSixtyFramesWithoutVSync()
    {
        using var t = new FrameTestWorld(_ => new SceneObject("settings").AddComponent<GameSettings>());

        Assert.Equal(60, Time.TargetFrameRate);
        Assert.Equal(0, Time.VSyncCount);
    }
}
