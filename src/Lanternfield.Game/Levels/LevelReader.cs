/*
 * Turns the nullable LevelFile from LevelJson into a LevelData whose required values are present
 * and checked. Parse makes a new Checker for each file, and Check goes through the sections in a
 * fixed order, passing fields, dark areas, stations and the sell side to their own methods. The
 * small helpers either return a usable value or throw with the JSON path they were given, so
 * checking stops at the first fault. The ground's half size is shared state that the position
 * checks compare against, so it has to be read before them.
 */
using System.Globalization;
using System.Numerics;
using Lanternfield.Game.Content;

namespace Lanternfield.Game.Levels;

/// <summary>
/// Reads a level file and checks it: every field present and of the right type, known crop kinds and
/// station tags, one station per upgrade, and everything that stands on the farm inside the ground.
/// A bad file throws <see cref="LevelFileException"/> naming the file, the JSON path and what was expected.
/// </summary>
public static class LevelReader
{
    /// <summary>
    /// LevelJson refuses broken syntax and wrong kinds before Check sees anything. The number is
    /// stored as given; LevelCatalog passes the file's index plus one.
    /// </summary>
    public static LevelData Parse(string file, string json, int number = 1) => new Checker(file).Check(LevelJson.Read(file, json), number);

    public static LevelData Parse(string file, ReadOnlySpan<byte> utf8, int number = 1) => new Checker(file).Check(LevelJson.Read(file, utf8), number);

    private sealed class Checker(string file)
    {
        /// <summary>
        /// Half the side of the square ground, which is centred on the origin. It is 0 until Check
        /// sets it, and with 0 OnGround would refuse every point.
        /// </summary>
        private float _half;

        private LevelFileException Bad(string path, string expected) => new(file, path, expected);

        /// <summary>
        /// Unwraps a required text, array or object. An empty string or array passes, so callers
        /// that need at least one item test the length themselves.
        /// </summary>
        private T Need<T>(T? value, string path, string expected) where T : class =>
            value ?? throw Bad(path, expected);

        /// <summary>
        /// Besides null this refuses NaN and infinity, which would otherwise slip through later
        /// comparisons or spoil the layout sums.
        /// </summary>
        private float Need(float? value, string path, string expected = "a number") =>
            value is { } v && float.IsFinite(v) ? v : throw Bad(path, expected);

        /// <summary>
        /// Need runs first with the same wording, so a missing, infinite, zero or negative value
        /// all give one message.
        /// </summary>
        private float Positive(float? value, string path)
        {
            float v = Need(value, path, "a number above 0");
            return v > 0 ? v : throw Bad(path, "a number above 0");
        }

        /// <summary>
        /// The smallest allowed value is itself accepted: with min 1, a count of 1 passes and 0 is
        /// refused.
        /// </summary>
        private int Count(int? value, string path, int min)
        {
            var expected = "a whole number of at least " + min.ToString(CultureInfo.InvariantCulture);
            return value is { } v && v >= min ? v : throw Bad(path, expected);
        }

        /// <summary>
        /// The file's second number is z, not y. Height is 0 here, and callers that need another
        /// one set it afterwards.
        /// </summary>
        private static Vector3 Flat(float[] p) => new(p[0], 0, p[1]);

        /// <summary>
        /// Checks only the shape: exactly two finite numbers. Use OnGround when the point must also
        /// lie within the farm.
        /// </summary>
        private Vector3 Point(float[]? p, string path)
        {
            if (p is null || p.Length != 2 || !float.IsFinite(p[0]) || !float.IsFinite(p[1])) throw Bad(path, "a point [x, z]");
            return Flat(p);
        }

        private Vector2 Size(float[]? p, string path)
        {
            // Written as "not above 0" because every comparison with NaN is false, so NaN is
            // refused along with zero and negatives.
            if (p is null || p.Length != 2 || !(p[0] > 0) || !(p[1] > 0) || !float.IsFinite(p[0]) || !float.IsFinite(p[1]))
                throw Bad(path, "a size [width, depth] above 0");
            return new Vector2(p[0], p[1]);
        }

        /// <summary>
        /// Built at each use because it quotes the half size. The invariant culture keeps a decimal
        /// point in the message on any system language.
        /// </summary>
        private string Inside => string.Create(CultureInfo.InvariantCulture, $"a point on the ground (x and z between -{_half} and {_half})");

        /// <summary>A point that must stand on the farm's ground.</summary>
        private Vector3 OnGround(float[]? p, string path)
        {
            var v = Point(p, path);
            // The edge itself is refused: with a half size of 20, an x of 19.9 passes and 20 does
            // not.
            if (MathF.Abs(v.X) >= _half || MathF.Abs(v.Z) >= _half) throw Bad(path, Inside + ", got " + Show(v));
            return v;
        }

        /// <summary>A rectangle centred at <paramref name="centre"/> that must lie on the ground.</summary>
        private void RectOnGround(Vector3 centre, Vector2 size, string path)
        {
            // Unlike a single point, a rectangle may touch the edge. With a half size of 20 and a
            // centre x of 15, a width of 10 reaches 20 and passes, while 11 reaches 20.5 and is
            // refused.
            if (MathF.Abs(centre.X) + size.X * 0.5f > _half || MathF.Abs(centre.Z) + size.Y * 0.5f > _half)
                throw Bad(path, string.Create(CultureInfo.InvariantCulture,
                    $"an area inside the ground (within {_half} of the middle), got {size.X}×{size.Y} at {Show(centre)}"));
        }

        private static string Show(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"[{v.X}, {v.Z}]");

        /// <summary>
        /// The order matters in two places: the ground comes before any position, and the dark
        /// areas come before the tutorial torch that must lie in one of them.
        /// </summary>
        public LevelData Check(LevelFile f, int number)
        {
            string name = Need(f.Name, "$.name", "a level name");
            var goal = Need(f.Goal, "$.goal", "an object with \"deliveries\"");
            int deliveries = Count(goal.Deliveries, "$.goal.deliveries", 1);
            var ground = Need(f.Ground, "$.ground", "an object with \"halfSize\"");
            // From here on OnGround, RectOnGround and Inside can be used.
            _half = Positive(ground.HalfSize, "$.ground.halfSize");
            var start = OnGround(f.PlayerStart, "$.playerStart");

            var fieldsRaw = Need(f.Fields, "$.fields", "an array of fields");
            if (fieldsRaw.Length == 0) throw Bad("$.fields", "at least one field");
            var fields = new FieldData[fieldsRaw.Length];
            for (int i = 0; i < fieldsRaw.Length; i++) fields[i] = Field(fieldsRaw[i], $"$.fields[{i}]");
            // One wheat field among the others is enough, at any index. The fault belongs to the
            // list as a whole, so the path names no single field.
            if (!fields.Any(x => x.Crop == CropKinds.Wheat)) throw Bad("$.fields", "a wheat field (the tutorial starts there)");

            var darkRaw = Need(f.DarkAreas, "$.darkAreas", "an array of dark areas");
            if (darkRaw.Length == 0) throw Bad("$.darkAreas", "at least one dark area (trees grow there)");
            var dark = new DarkAreaData[darkRaw.Length];
            for (int i = 0; i < darkRaw.Length; i++) dark[i] = Dark(darkRaw[i], $"$.darkAreas[{i}]");

            var trees = Need(f.Trees, "$.trees", "an object with \"places\" and \"tutorial\"");
            var placesRaw = Need(trees.Places, "$.trees.places", "an array of points");
            if (placesRaw.Length == 0) throw Bad("$.trees.places", "at least one tree place");
            var places = new Vector3[placesRaw.Length];
            for (int i = 0; i < placesRaw.Length; i++) places[i] = OnGround(placesRaw[i], $"$.trees.places[{i}]");
            var tutorialTree = OnGround(trees.Tutorial, "$.trees.tutorial");
            var workbench = OnGround(f.Workbench, "$.workbench");

            var stations = Stations(Need(f.Stations, "$.stations", "an array of stations"));
            var sell = Sell(Need(f.Sell, "$.sell", "an object"));

            var tutorial = Need(f.Tutorial, "$.tutorial", "an object with \"wheat\" and \"torch\"");
            var wheat = OnGround(tutorial.Wheat, "$.tutorial.wheat");
            var torch = OnGround(tutorial.Torch, "$.tutorial.torch");
            // Contains leaves out the borders, so a torch exactly on a fence line is refused.
            // Lying in any one of the areas is enough.
            if (!dark.Any(d => d.Contains(torch))) throw Bad("$.tutorial.torch", "a point inside a dark area, got " + Show(torch));

            var night = Need(f.Night, "$.night", "an object with \"dayTime\" and \"nightTime\"");
            float day = Positive(night.DayTime, "$.night.dayTime");
            float nightTime = Positive(night.NightTime, "$.night.nightTime");

            return new LevelData(number, file, name, deliveries, _half, start, fields, dark, places, tutorialTree, workbench,
                stations, sell, wheat, torch, day, nightTime);
        }

        /// <summary>
        /// The path is that of the array element, such as $.fields[1], and each check adds its own
        /// field name to it.
        /// </summary>
        private FieldData Field(FieldFile f, string path)
        {
            string name = Need(f.Name, path + ".name", "a field name");
            string cropName = Need(f.Crop, path + ".crop", "a crop kind");
            // An unknown crop name gives null, and the message then lists the kinds from
            // CropKinds.All, so a new kind shows up there by itself.
            var crop = CropKinds.Find(cropName)
                ?? throw Bad(path + ".crop", "one of " + string.Join(", ", CropKinds.All.Select(k => "\"" + k.Name.ToLowerInvariant() + "\"")) + ", got \"" + cropName + "\"");
            var centre = OnGround(f.Centre, path + ".centre");
            int rows = Count(f.Rows, path + ".rows", 1);
            float step = Positive(f.RowStep, path + ".rowStep");
            float spread = Positive(f.Spread, path + ".spread");
            var soil = Size(f.Soil, path + ".soil");
            // The centre alone being on the ground is not enough, since the soil reaches half its
            // size to each side of it.
            RectOnGround(centre, soil, path + ".soil");
            return new FieldData(name, crop, centre, rows, step, spread, soil);
        }

        private DarkAreaData Dark(DarkAreaFile d, string path)
        {
            string name = Need(d.Name, path + ".name", "an area name");
            string gate = Need(d.Gate, path + ".gate", "a gate name");
            var centre = OnGround(d.Centre, path + ".centre");
            var size = Size(d.Size, path + ".size");
            RectOnGround(centre, size, path + ".size");
            float gateX = Need(d.GateX, path + ".gateX");
            // Keeps 2 units of fence line between the gate's x and each corner. An area 12 wide
            // centred at x 0 runs from -6 to 6, so gateX may be from -4 to 4, both included.
            if (gateX - 2f < centre.X - size.X * 0.5f || gateX + 2f > centre.X + size.X * 0.5f)
                throw Bad(path + ".gateX", "an x on the area's south fence, 2 from either corner");
            var look = OnGround(d.LookTarget, path + ".lookTarget");
            string lookName = Need(d.LookName, path + ".lookName", "a name for the look target");
            // The height is set only after the ground checks, which look at x and z alone.
            // Contains and the area's edges ignore y too, so raising the centre does not move the
            // area.
            return new DarkAreaData(name, gate, centre with { Y = 1.5f }, size, gateX, look, lookName);
        }

        private StationData[] Stations(StationFile[] raw)
        {
            // One slot per upgrade, filled by the upgrade's index and not by file order.
            // LevelData.Station relies on this, so the file may list the stations in any order.
            var stations = new StationData?[UpgradeKinds.Count];
            for (int i = 0; i < raw.Length; i++)
            {
                string path = $"$.stations[{i}]";
                string tag = Need(raw[i].Tag, path + ".tag", "a station tag");
                int index = UpgradeKinds.IndexOfTag(tag);
                if (index < 0)
                    throw Bad(path + ".tag", "one of " + string.Join(", ", UpgradeKinds.All.Select(k => "\"" + k.StationTag + "\"")) + ", got \"" + tag + "\"");
                // A filled slot means the tag came earlier in the file. The path points at the
                // second use.
                if (stations[index] is not null) throw Bad(path + ".tag", "each station once; \"" + tag + "\" is there twice");
                var at = OnGround(raw[i].Position, path + ".position");
                var prices = Need(raw[i].Prices, path + ".prices", "an array of prices");
                if (prices.Length == 0 || prices.Any(p => p <= 0)) throw Bad(path + ".prices", "at least one price, every price above 0");
                stations[index] = new StationData(UpgradeKinds.All[index], at, prices);
            }
            // Duplicates were refused above, so an empty slot here means that the file lacks this
            // station. The first missing one in upgrade order is named.
            for (int i = 0; i < stations.Length; i++)
                if (stations[i] is null) throw Bad("$.stations", "a station tagged \"" + UpgradeKinds.All[i].StationTag + "\"");
            // The loop above has shown that no slot is null, which the compiler cannot work out
            // for itself.
            return stations!;
        }

        private SellData Sell(SellFile s)
        {
            var area = OnGround(s.Area, "$.sell.area");
            var discard = OnGround(s.Discard, "$.sell.discard");
            var load = OnGround(s.LoadPoint, "$.sell.loadPoint");
            // The truck leaves the farm to deliver, so the delivery point may lie past the fence.
            var delivery = Point(s.DeliveryPoint, "$.sell.deliveryPoint");
            var placesX = Need(s.PlacesX, "$.sell.placesX", "an array of x positions");
            if (placesX.Length == 0) throw Bad("$.sell.placesX", "at least one crate place");
            // Each x is tested alone because the places share one z, checked below. The finite
            // test is needed since NaN would pass the range comparison.
            for (int i = 0; i < placesX.Length; i++)
                if (!float.IsFinite(placesX[i]) || MathF.Abs(placesX[i]) >= _half) throw Bad($"$.sell.placesX[{i}]", Inside);
            float placesZ = Need(s.PlacesZ, "$.sell.placesZ");
            if (MathF.Abs(placesZ) >= _half) throw Bad("$.sell.placesZ", Inside);
            var roadRaw = Need(s.Road, "$.sell.road", "an array of road rectangles");
            if (roadRaw.Length == 0) throw Bad("$.sell.road", "at least one road rectangle");
            var road = new RoadRect[roadRaw.Length];
            for (int i = 0; i < roadRaw.Length; i++)
            {
                var r = roadRaw[i];
                // Corners must be in order on both axes. Equal edges are refused, as a road
                // without width has no area, and so is NaN. The ground's limits are not applied,
                // since the road runs out through the fence.
                if (r is null || r.Length != 4 || !(r[2] > r[0]) || !(r[3] > r[1]))
                    throw Bad($"$.sell.road[{i}]", "a rectangle [minX, minZ, maxX, maxZ] with max above min");
                road[i] = new RoadRect(r[0], r[1], r[2], r[3]);
            }
            // The sell area's centre is lifted to a height of 1 after its ground check. The x
            // positions are copied so that the level does not share an array with the LevelFile it
            // came from.
            return new SellData(area with { Y = 1f }, discard, load, delivery, (float[])placesX.Clone(), placesZ, road);
        }
    }
}
