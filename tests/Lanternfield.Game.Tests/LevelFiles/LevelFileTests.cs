/*
 * Covers the path of a level from its JSON text to the built world. Some tests read the parsed
 * levels in LevelCatalog, some start a GameSession and compare the world's objects with the
 * level's data, and the rest feed text to LevelReader. For the refusals, FirstFarmJson supplies
 * the shipped text, Broken applies one edit to it, and Break picks that edit by the description in
 * BrokenFiles. A new broken case therefore needs both a row there and a matching branch in Break.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Content;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Session;

namespace Lanternfield.Game.Tests.LevelFiles;

/// <summary>The shipped level files load, pass their checks and build; a broken file says where it is broken.</summary>
public sealed class LevelFileTests
{
    /// <summary>
    /// Yields level numbers, which count from 1; the test using them looks up index number - 1, so
    /// the catalogue must stay in number order.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (var level in LevelCatalog.All) data.Add(level.Number);
        return data;
    }

    [Fact]
    public void The_game_ships_two_levels_and_the_second_is_darker_longer_and_dearer()
    {
        Assert.Equal(2, LevelCatalog.Count);
        var (first, second) = (LevelCatalog.All[0], LevelCatalog.All[1]);
        Assert.Equal(("level1.json", "level2.json"), (first.File, second.File));
        // Measures only the first dark area, as width times depth, so the order of dark areas in
        // the file matters here.
        static float Forest(LevelData l) => l.DarkAreas[0].Size.X * l.DarkAreas[0].Size.Y;
        Assert.True(Forest(second) > Forest(first));
        Assert.True(second.NightTime > first.NightTime);
        // Pairs prices by station index and then by price step. Zip stops at the shorter list, so
        // a difference in the number of steps goes unnoticed here.
        for (int i = 0; i < UpgradeKinds.Count; i++)
            Assert.All(second.Stations[i].Prices.Zip(first.Stations[i].Prices), p => Assert.True(p.First >= p.Second));
        // The pairwise check lets prices be equal, so the totals must show that at least something
        // costs more.
        Assert.True(second.Stations.Sum(s => s.Prices.Sum()) > first.Stations.Sum(s => s.Prices.Sum()));
    }

    [Fact]
    public void The_first_farm_file_holds_the_farm_as_it_was_built_in_code()
    {
        var farm = LevelCatalog.All[0];
        Assert.Equal(FarmLevel.PlayerStart, farm.PlayerStart);
        Assert.Equal(FarmLevel.HalfSize, farm.HalfSize);
        var wheat = farm.Fields.Single(f => f.Crop == CropKinds.Wheat);
        var apple = farm.Fields.Single(f => f.Crop == CropKinds.Apple);
        // Comparing whole sequences pins the number of rows as well as the Z of each, starting
        // from row 0.
        Assert.Equal(FarmHarvestWiring.WheatRowZ, Enumerable.Range(0, wheat.Rows).Select(wheat.RowZ));
        Assert.Equal(FarmHarvestWiring.AppleRowZ, Enumerable.Range(0, apple.Rows).Select(apple.RowZ));
        Assert.Equal((FarmHarvestWiring.WheatRowX, FarmHarvestWiring.AppleRowX), (wheat.Centre.X, apple.Centre.X));
        Assert.Equal((FarmHarvestWiring.WheatSpread, FarmHarvestWiring.AppleSpread), (wheat.Spread, apple.Spread));
        Assert.Equal(FarmSellingWiring.LoadPoint, farm.Sell.LoadPoint);
        Assert.Equal(FarmSellingWiring.DeliveryPoint, farm.Sell.DeliveryPoint);
        Assert.Equal(FarmSellingWiring.SellAreaCentre, farm.Sell.Area);
        // Compares nested price lists in order, so the file's stations must stand in the same
        // order as the price tables.
        Assert.Equal(FarmUpgradeWiring.PriceTables().Select(t => t.BaseCost), farm.Stations.Select(s => s.Prices));
        Assert.Equal((90f, 40f), (farm.DayTime, farm.NightTime));
        Assert.Equal("", farm.KeyPrefix);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_builds_its_layout_goal_and_prices(int number)
    {
        var level = LevelCatalog.All[number - 1];
        var prefs = new InMemoryPreferenceStore();
        // The chosen level travels through the preference store, so it is picked before the
        // session is created over that same store.
        GameSession.PickLevel(prefs, number);
        using var session = new GameSession(prefs, new SessionOptions { StartScene = GameScenes.Farm }, new MemoryLogSink());
        session.World.RethrowExceptions = true;
        var world = session.World;
        // The farm is stepped a few frames before its objects and services are looked up.
        world.StepFrames(3, GameSession.FrameTime);

        // Checks for the very same object, not an equal copy, so the catalogue's current level
        // must be the instance held in All.
        Assert.Same(level, LevelCatalog.Current);
        for (int i = 0; i < UpgradeKinds.Count; i++)
        {
            // One index runs through the upgrade kinds, the file's stations and the shop items.
            // Reordering any one of the three puts a station at the wrong place or gives it
            // another's prices.
            var station = world.Objects.FindByName(UpgradeKinds.All[i].StationName)!;
            Assert.Equal(level.Stations[i].Position, station.Transform.Position);
            Assert.Equal(UpgradeKinds.All[i].StationTag, station.Tag);
            Assert.Equal(level.Stations[i].Prices, GameFlowService.Instance!.UpgradeManager._shopItems[i].BaseCost);
        }
        foreach (var dark in level.DarkAreas)
            Assert.Equal(dark.Centre, world.Objects.FindByName(dark.Name)!.Transform.Position);
        // The player's height is flattened to 0 before comparing, because only the place on the
        // ground comes under test.
        Assert.Equal(level.PlayerStart, Game.Player.PlayerService.Instance!.Transform.Position with { Y = 0 });
        Assert.Equal(level.NightTime, GameFlowService.Instance!.DayNightController._nightTime);
        var goal = world.Objects.FindFirst<RoundGoal>()!;
        Assert.Equal(level.GoalDeliveries, goal._deliveriesNeeded);
        // The label must start at zero deliveries; a goal of 3 would read "Goal 0/3".
        Assert.Equal("Goal 0/" + level.GoalDeliveries, goal._label!.Text);
        Assert.Equal(level.TreePlaces.Length, GameFlowService.Instance!.treeController._allPlaces.Length);
    }

    [Fact]
    public void The_level_selector_lists_every_level()
    {
        using var session = new GameSession(new InMemoryPreferenceStore(), 1, new MemoryLogSink());
        var world = session.World;
        world.StepFrames(2, GameSession.FrameTime);
        // The selector is loaded by hand after the session's first frames, then stepped again
        // before its texts are collected.
        world.Scenes.Load(GameScenes.Selector);
        world.StepFrames(3, GameSession.FrameTime);
        var texts = new List<UIText>();
        world.Objects.FindAll(texts);
        // Keeps only texts with this exact prefix, so titles and other buttons don't disturb the
        // count.
        var labels = texts.Select(t => t.Text).Where(t => t.StartsWith("Level ", StringComparison.Ordinal)).ToArray();
        // With two levels this expects "Level 1" then "Level 2", in that order and without
        // duplicates.
        Assert.Equal(Enumerable.Range(1, LevelCatalog.Count).Select(n => "Level " + n), labels);
    }

    private static string FirstFarmJson()
    {
        // The level is read from the game assembly's embedded resources, so the test does not
        // depend on the working directory. A wrong resource name yields null and fails on the next
        // line.
        using var stream = typeof(LevelCatalog).Assembly.GetManifestResourceStream("levels/level1.json")!;
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>The first farm's file with one change made by <paramref name="edit"/>.</summary>
    private static string Broken(Action<JsonObject> edit)
    {
        // Parses the text afresh on each call, so an edit made for one case can't leak into
        // another.
        var root = JsonNode.Parse(FirstFarmJson())!.AsObject();
        edit(root);
        return root.ToJsonString();
    }

    // what is broken, the JSON path named, a word of what was expected
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "missing goal", "$.goal", "deliveries" },
        { "missing station prices", "$.stations[2].prices", "array of prices" },
        { "text for a number", "$.fields[0].spread", "a number" },
        { "object for a point", "$.workbench", "array of numbers" },
        { "unknown station tag", "$.stations[1].tag", "\"UpgradeAxe\"" },
        { "a station twice", "$.stations[1].tag", "each station once" },
        { "field outside the ground", "$.fields[1].soil", "inside the ground" },
        { "tree outside the ground", "$.trees.places[0]", "on the ground" },
        { "unknown crop", "$.fields[0].crop", "\"wheat\"" },
        { "unknown field", "$.night.dusk", "only known fields" },
        { "tutorial torch in the light", "$.tutorial.torch", "inside a dark area" },
        { "zero goal", "$.goal.deliveries", "at least 1" },
        { "null field", "$.fields[0]", "an object" },
        { "fractional rows", "$.fields[1].rows", "a whole number" },
        { "price in quotes", "$.stations[0].prices[1]", "a whole number" },
        { "unknown station field", "$.stations[3].colour", "only known fields" },
        { "text in a point", "$.sell.road[2][1]", "a number" },
        { "number for a name", "$.darkAreas[1].lookName", "a text in quotes" },
    };

    /// <summary>
    /// Changes the tree in place. The indexes used here must agree with the path in the matching
    /// BrokenFiles row, since that path is compared exactly.
    /// </summary>
    private static void Break(string what, JsonObject root)
    {
        switch (what)
        {
            case "missing goal": root.Remove("goal"); break;
            case "missing station prices": root["stations"]![2]!.AsObject().Remove("prices"); break;
            case "text for a number": root["fields"]![0]!["spread"] = "wide"; break;
            case "object for a point": root["workbench"] = new JsonObject { ["x"] = 1 }; break;
            case "unknown station tag": root["stations"]![1]!["tag"] = "UpgradeHat"; break;
            // The repeat is expected to be reported at the second entry, index 1, not at the
            // station that had the tag first.
            case "a station twice": root["stations"]![1]!["tag"] = "UpgradeCharacter"; break;
            // Only the centre is moved, yet the path expected is the field's soil, because it is
            // the soil's extent that leaves the ground.
            case "field outside the ground": root["fields"]![1]!["centre"] = new JsonArray(28, 20); break;
            case "tree outside the ground": root["trees"]!["places"]![0] = new JsonArray(-40, 16); break;
            case "unknown crop": root["fields"]![0]!["crop"] = "turnip"; break;
            case "unknown field": root["night"]!["dusk"] = 3; break;
            case "tutorial torch in the light": root["tutorial"]!["torch"] = new JsonArray(0, 0); break;
            case "zero goal": root["goal"]!["deliveries"] = 0; break;
            case "null field": root["fields"]![0] = null; break;
            case "fractional rows": root["fields"]![1]!["rows"] = 1.5; break;
            case "price in quotes": root["stations"]![0]!["prices"]![1] = "60"; break;
            case "unknown station field": root["stations"]![3]!["colour"] = "red"; break;
            // The number is well formed but quoted, so this case shows that strings are not
            // converted, even deep inside a nested array.
            case "text in a point": root["sell"]!["road"]![2]![1] = "-13"; break;
            case "number for a name": root["darkAreas"]![1]!["lookName"] = 7; break;
            // A row without a branch fails here; otherwise the unbroken file would be parsed and
            // the failure would look like a reader problem.
            default: throw new ArgumentException(what);
        }
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_names_itself_the_bad_field_and_what_was_expected(string what, string path, string expected)
    {
        // The edit runs outside Assert.Throws, so a mistake in Break can't pass for a refusal by
        // the reader.
        string json = Broken(root => Break(what, root));
        var e = Assert.Throws<LevelFileException>(() => LevelReader.Parse("broken.json", json));
        Assert.Equal("broken.json", e.File);
        Assert.Equal(path, e.JsonPath);
        // Only a fragment of the expectation is matched, so its wording may change around that
        // fragment, while file and path must match in full.
        Assert.Contains(expected, e.Expected, StringComparison.Ordinal);
        // Pins the message layout; a zero goal must begin "broken.json: $.goal.deliveries:
        // expected ".
        Assert.StartsWith("broken.json: " + path + ": expected ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Text_that_is_not_json_is_reported_at_its_place()
    {
        // Both closing braces are missing, so the text ends inside the goal object. The test asks
        // only for a path from the root, not for an exact place.
        var e = Assert.Throws<LevelFileException>(() => LevelReader.Parse("torn.json", "{ \"name\": \"Farm\", \"goal\": { \"deliveries\": 3 "));
        Assert.Equal("torn.json", e.File);
        Assert.StartsWith("$", e.JsonPath, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("a second value", "{ \"name\": \"Farm\" } { }")]
    [InlineData("an array at the top", "[1, 2]")]
    [InlineData("nothing", "")]
    [InlineData("a bare word", "{ \"name\": Farm }")]
    public void Text_that_is_not_one_level_object_is_refused(string what, string json)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelReader.Parse("odd.json", json));
        Assert.StartsWith("$", e.JsonPath, StringComparison.Ordinal);
        // The description serves only as the failure message, to tell which text was refused
        // without an explanation.
        Assert.False(string.IsNullOrWhiteSpace(e.Expected), what);
    }

    [Fact]
    public void Comments_trailing_commas_and_a_byte_order_mark_are_allowed()
    {
        // Adds a line comment and a trailing comma in one replacement. Replace returns the text
        // unchanged when it finds no match, so the next assertion proves the edit took place;
        // reformatting the workbench line in the shipped file trips it.
        string json = FirstFarmJson().Replace("\"workbench\": [-10, 9],", "// the bench\n  \"workbench\": [-10, 9,],", StringComparison.Ordinal);
        Assert.Contains("// the bench", json, StringComparison.Ordinal);
        // GetBytes writes no byte order mark, so the three-byte preamble is put in front by hand
        // and the bytes, not a string, go to the reader.
        var bytes = System.Text.Encoding.UTF8.GetPreamble().Concat(System.Text.Encoding.UTF8.GetBytes(json)).ToArray();

        var parsed = LevelReader.Parse("level1.json", bytes);

        // A two-number point becomes X and Z with Y at 0, so [-10, 9] reads as (-10, 0, 9).
        Assert.Equal(new Vector3(-10, 0, 9), parsed.Workbench);
        var shipped = LevelCatalog.All[0];
        Assert.Equal(shipped.Stations.Select(st => st.Prices), parsed.Stations.Select(st => st.Prices));
        Assert.Equal(shipped.Sell.Road, parsed.Sell.Road);
        Assert.Equal(shipped.DarkAreas, parsed.DarkAreas);
    }

    [Fact]
    public void The_first_farm_file_reads_back_as_shipped()
    {
        var parsed = LevelReader.Parse("level1.json", FirstFarmJson());
        Assert.Equal(LevelCatalog.All[0].Workbench, parsed.Workbench);
        // The literal guards against the catalogue and this parse sharing the same mistake, which
        // comparing them with each other would not show.
        Assert.Equal(new Vector3(-10, 0, 9), parsed.Workbench);
    }
}
