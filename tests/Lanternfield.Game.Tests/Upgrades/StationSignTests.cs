/*
 * Reads the signs at the upgrade stations of a farm whose tutorial is finished, so that all four
 * stations are open. One group of tests compares the texts and the icon with the upgrade levels,
 * before and after purchases made by walking onto a circle and waiting. Another checks that the
 * texts fit the sign, and the last group places the character around a sign and checks how far it
 * fades. The fade takes time, so those tests wait a second after each walk.
 */
using System.Numerics;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Tests.Tutorial;
using Lanternfield.Game.Upgrades;

namespace Lanternfield.Game.Tests.Upgrades;

/// <summary>What each station's sign says at round start and after purchases, up to "Full".</summary>
public class StationSignTests
{
    /// <summary>
    /// Collects everything a sign shows into one tuple, so that a test can compare it in a single
    /// assertion. The price sits in the child named "Text". A missing child or component ends in a
    /// null reference exception and not in an empty value.
    /// </summary>
    private static (string Title, string? Icon, string Level, string Price) Read(TutorialFarm f, string station)
    {
        var sign = f.Find(station).Transform.Find("PriceLabel")!;
        string Text(string name) => sign.Find(name)!.SceneObject.GetComponent<UIText>()!.Text;
        return (Text("Title"), sign.Find("Icon")!.SceneObject.GetComponent<UIImage>()!.Sprite, Text("Level"), Text("Text"));
    }

    [Theory]
    [InlineData(FarmNames.StationCharacter, "Speed and bag", "speed", "10")]
    [InlineData(FarmNames.StationAxe, "Axe", "axe", "30")]
    [InlineData(FarmNames.StationTorch, "Torch", "torch", "50")]
    [InlineData(FarmNames.StationTruck, "Truck", "truck", "40")]
    public void At_round_start_each_sign_names_its_upgrade_the_first_level_and_its_price(string station, string title, string icon, string price)
    {
        using var f = new TutorialFarm(stagesDone: 5);
        // Nothing has been bought yet, and the sign still says "Lv 1" for the saved level 0.
        Assert.Equal((title, icon, "Lv 1", price), Read(f, station));
    }

    [Fact]
    public void Buying_moves_the_level_on_and_the_last_level_turns_the_price_into_Full()
    {
        // The sum of the four axe prices, 610 coins, is just enough to go from level 0 to the last
        // level.
        using var f = new TutorialFarm(stagesDone: 5, coins: 30 + 80 + 180 + 320);
        f.Run.WalkTo(f.Find(FarmNames.StationAxe).Transform.Position);
        // Long enough for at least one purchase. How many have gone through is left open, so only
        // a change of the level text is checked.
        f.Run.StepSeconds(4f);
        var afterOne = Read(f, FarmNames.StationAxe);
        Assert.NotEqual("Lv 1", afterOne.Level);

        f.Run.StepSeconds(12f);
        // The saved level confirms that all four purchases were made before the sign is expected
        // to read "Full".
        Assert.Equal(4, f.Prefs.GetInt(UpgradeManager.Axe));
        Assert.Equal(("Axe", "axe", "Lv 4", UpgradeManager.FullText), Read(f, FarmNames.StationAxe));
        // The others are untouched.
        Assert.Equal("Lv 1", Read(f, FarmNames.StationTruck).Level);
    }

    [Fact]
    public void A_full_sign_is_sized_to_its_texts_and_every_text_fits()
    {
        // The character station has the longest title of the four, which makes it the tightest
        // fit.
        using var f = new TutorialFarm(stagesDone: 5);
        var sign = f.Find(FarmNames.StationCharacter).Transform.Find("PriceLabel")!;
        var size = RectTransform.Of(sign.SceneObject).SizeDelta;
        foreach (var name in new[] { "Title", "Level", "Text" })
        {
            var text = sign.Find(name)!.SceneObject;
            var label = text.GetComponent<UIText>()!;
            // Each text is measured at its own font size against its own box; the name is passed
            // along to tell which one is too wide.
            Assert.True(TextMetrics.Width(label.Text, label.FontSize) <= RectTransform.Of(text).SizeDelta.X, name);
        }
        // The icon shares the width with the title, so the sign must have room for both.
        Assert.True(size.X >= TextMetrics.Width("Speed and bag", StationSign.Font) + StationSign.IconSize);
    }

    // The sign stands in front of its circle: walking up from the front, the character goes behind it.
    [Theory]
    [InlineData(0f, 1f)]       // on the circle: the sign is read while buying
    [InlineData(-1.2f, 1f)]    // on its front edge, where the sign overlaps the character but is still being read
    [InlineData(-1.9f, 0.3f)]  // just in front of the circle, behind the sign on screen
    [InlineData(6f, 1f)]       // well away
    public void A_sign_fades_while_it_covers_the_character_off_its_station(float forward, float alpha)
    {
        using var f = new TutorialFarm(stagesDone: 5);
        var station = f.Find(FarmNames.StationAxe).Transform;
        var sign = station.Find("PriceLabel")!.SceneObject.GetComponent<StationSign>()!;
        // The stop has to be precise: the front edge at -1.2 and the spot behind the sign at -1.9
        // are only 0.7 apart but expect different results.
        f.Run.WalkTo(station.Position + new Vector3(0f, 0f, forward), within: 0.05f);
        f.Run.StepSeconds(1f);

        Assert.Equal(alpha, sign.Alpha, 3);
        var plate = station.Find("PriceLabel")!.Find("Plate")!.SceneObject.GetComponent<UIImage>()!;
        // The fade multiplies the plate's own transparency and does not replace it. At a fade of
        // 0.3 the plate keeps 0.3 of its configured alpha, while the text, opaque by itself, ends
        // at 0.3 exactly.
        Assert.Equal(FarmUpgradeWiring.SignPlate.A * alpha, plate.Color.A, 3);
        var price = station.Find("PriceLabel")!.Find("Text")!.SceneObject.GetComponent<UIText>()!;
        Assert.Equal(alpha, price.Color.A, 3);
    }

    [Fact]
    public void A_faded_sign_comes_back_whole_with_its_own_colours_once_the_character_walks_out_from_behind_it()
    {
        using var f = new TutorialFarm(stagesDone: 5);
        var station = f.Find(FarmNames.StationAxe).Transform;
        var label = station.Find("PriceLabel")!;
        var sign = label.SceneObject.GetComponent<StationSign>()!;
        // Taken before the character goes behind the sign, so this is the unfaded colour.
        var edge = label.SceneObject.GetComponent<UIImage>()!.Color;
        f.Run.WalkTo(station.Position + new Vector3(0f, 0f, -1.9f), within: 0.05f);
        f.Run.StepSeconds(1f);
        // Makes sure the sign did fade, as otherwise the return to full would be trivially true.
        Assert.True(sign.Alpha < 1f);

        // Moves sideways only and keeps the same distance in front, so it is the sideways gap that
        // uncovers the sign.
        f.Run.WalkTo(station.Position + new Vector3(6f, 0f, -1.9f), within: 0.05f);
        f.Run.StepSeconds(1f);
        Assert.Equal(1f, sign.Alpha);
        // An exact match shows that fading out and in leaves no remainder in the colour.
        Assert.Equal(edge, label.SceneObject.GetComponent<UIImage>()!.Color);
    }
}
