/*
 * Checks the buttons the level selector makes and what a click on one saves and opens.
 * OpenSelector brings a LoaderWorld to the selector scene through the loader's manual mode, and
 * Buttons then reads the list the selector filled. In multi-scene mode the number of buttons
 * follows from the scenes after the selector, and in one-scene mode from levelsCount.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Tests.Loading;

public sealed class LevelSelectorTests
{
    /// <summary>Opens the selector through the loader and lets it make its buttons.</summary>
    private static LoaderWorld OpenSelector(int sceneCount, bool oneScene, int levelsCount = 1, bool debugger = true)
    {
        var w = new LoaderWorld(sceneCount, l =>
        {
            l.manualLoad = true;
            l.loadInOneScene = oneScene;
            l.levelsCount = levelsCount;
        });
        w.Step();
        Assert.Equal(1, w.Active);
        // The switch has to be set between these two steps: the first opens the selector scene,
        // and the second makes the buttons and logs when there are none to make.
        w.World.Objects.FindFirst<LevelSelectorUI>()!.debugger = debugger;
        w.Step();
        return w;
    }

    private static List<SceneObject> Buttons(LoaderWorld w)
    {
        // Children come in list order, so buttons[0] is the first level's button and buttons[1]
        // the second's.
        var list = w.World.Objects.FindFirst<LevelSelectorUI>()!.c_levels;
        var buttons = new List<SceneObject>();
        for (int i = 0; i < list.ChildCount; i++) buttons.Add(list.GetChild(i).SceneObject);
        return buttons;
    }

    [Fact]
    public void MultiSceneBuildOfFiveOffersThreeLevelsAndTheSecondSavesLevelTwoAndOpensSceneThree()
    {
        using var w = OpenSelector(5, oneScene: false);

        var buttons = Buttons(w);
        Assert.Equal(["Level 1", "Level 2", "Level 3"], buttons.Select(b => b.Name));
        Assert.Equal(["Level 1", "Level 2", "Level 3"], buttons.Select(b => b.GetComponentInChildren<UIText>()!.Text));
        Assert.All(buttons, b => Assert.Equal(System.Numerics.Vector3.One, b.Transform.LocalScale));

        // Five scenes less the start-up and selector scenes leave three levels. The second level
        // is saved as 2 and lies at scene index 3, one above its number.
        buttons[1].GetComponent<UIButton>()!.Click();
        w.Step();

        Assert.Equal(3, w.Active);
        Assert.Equal(2, w.Prefs.GetInt("Level"));
        Assert.False(w.Panel.ActiveSelf);
    }

    [Fact]
    public void OneSceneModeOffersLevelsCountButtonsThatAllOpenSceneTwoAndSaveTheirLevel()
    {
        using var w = OpenSelector(5, oneScene: true, levelsCount: 2);

        var buttons = Buttons(w);
        Assert.Equal(["Level 1", "Level 2"], buttons.Select(b => b.Name));

        // In one-scene mode the click changes the saved level but not the scene index, so the
        // level number is what tells the two buttons apart.
        buttons[1].GetComponent<UIButton>()!.Click();
        w.Step();

        Assert.Equal(2, w.Active);
        // "Level 2" is saved as level 2, as a fresh install reads the first level as 1.
        Assert.Equal(2, SaveData.Instance!.GetLevel());
    }

    [Theory]
    [InlineData(true, 0, 5, "Levels Count must be more than zero!", true)]
    [InlineData(true, 0, 5, "Levels Count must be more than zero!", false)]
    [InlineData(false, 1, 2, "No Scene was found to add!", true)]
    [InlineData(false, 1, 2, "No Scene was found to add!", false)]
    public void NothingToOfferMakesNoButtonsAndSaysSoOnlyWithTheDebugSwitch(bool oneScene, int levelsCount, int sceneCount, string message, bool debugger)
    {
        // One-scene mode runs out of buttons with a levelsCount of 0. Multi-scene mode does so
        // with two scenes, as nothing follows the selector at index 1.
        using var w = OpenSelector(sceneCount, oneScene, levelsCount, debugger);

        Assert.Empty(Buttons(w));
        Assert.Equal(debugger ? 1 : 0, w.Log.Count(LogLevel.Error, message));
    }
}
