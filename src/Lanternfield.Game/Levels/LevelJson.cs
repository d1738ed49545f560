/*
 * Walks the bytes of a level once and fills the nullable LevelFile classes. Read moves to the
 * first token and enters Object, which passes each property name to a field method such as
 * LevelField; that calls Object, an array method or a scalar method for the value, so nesting in
 * the file becomes nested calls. They share one reader and one path stack. A value method starts
 * on the value's first token and leaves the reader on its last. Missing fields and ranges are left
 * to LevelReader.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Lanternfield.Game.Levels;

/// <summary>
/// Reads a level file into its written shape (<see cref="LevelFile"/>) with a forward-only reader. The
/// serializer's first use costs tens of milliseconds of set-up at every start; this costs about as much as
/// the bytes. Comments and trailing commas are allowed, a null stands for a missing field, and anything
/// else out of place (a value of the wrong kind, an unknown field, broken JSON) throws
/// <see cref="LevelFileException"/> with its JSON path.
/// </summary>
internal ref struct LevelJson
{
    private const string Number = "a number";
    private const string Numbers = "an array of numbers";
    private const string AnObject = "an object";

    /// <summary>
    /// Reads one array element. A lambda cannot capture a ref struct, so the callbacks are static
    /// and receive the reader by reference; passing it by value would advance only a copy.
    /// </summary>
    private delegate T Element<T>(ref LevelJson json);

    private static readonly JsonReaderOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Must not be readonly: Read changes the struct, and on a readonly field it would advance a
    /// temporary copy.
    /// </summary>
    private Utf8JsonReader _reader;
    private readonly string _file;
    // The path to the value being read: a property name, or an array index where the name is null.
    private readonly (string? Name, int Index)[] _path;
    /// <summary>
    /// How many entries of _path are in use. Entries from this index up are leftovers and must not
    /// be read.
    /// </summary>
    private int _depth;

    private LevelJson(string file, ReadOnlySpan<byte> utf8)
    {
        // This constructor treats the bytes as the whole input, so a cut-off file raises a
        // JsonException instead of waiting for another block.
        _reader = new Utf8JsonReader(utf8, s_options);
        _file = file;
        // Room for 16 steps of names and indexes; Push refuses a deeper file. The path
        // $.fields[0].centre[1] takes four.
        _path = new (string?, int)[16];
    }

    /// <summary>
    /// A byte order mark at the start of the string survives the encoding as three bytes, and the
    /// byte overload removes it.
    /// </summary>
    public static LevelFile Read(string file, string json) => Read(file, Encoding.UTF8.GetBytes(json));

    public static LevelFile Read(string file, ReadOnlySpan<byte> utf8)
    {
        // Utf8JsonReader rejects a byte order mark as invalid JSON, so its three bytes are skipped
        // first.
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        var json = new LevelJson(file, utf8);
        // A new reader stands before the first token, while Object expects to be on it already.
        json.Next();
        // Object returns null for a file that holds only null. A level cannot be missing as a
        // whole, so that is refused here with the path $.
        var level = json.Object(static (ref LevelJson j, LevelFile f, string name) => j.LevelField(f, name)) ?? throw json.Bad(AnObject);
        // Nothing may follow the level's object; the reader itself refuses a second value.
        if (json.TryNext()) throw json.Bad("the end of the file after the level's object");
        return level;
    }

    /// <summary>
    /// Reads the value of the named field into the target and returns true, or returns false for an
    /// unknown name without touching the reader. Object turns false into an error.
    /// </summary>
    private delegate bool Field<T>(ref LevelJson json, T target, string name);

    /// <summary>
    /// Names match exactly, including case. A repeated name is not refused: the later value
    /// replaces the earlier one, and a repeated object replaces the whole earlier object instead of
    /// merging with it.
    /// </summary>
    private bool LevelField(LevelFile f, string name)
    {
        switch (name)
        {
            case "name": f.Name = Text(); break;
            // With a single known field the name test stands in for a switch: a wrong name stops
            // at && before the value is read, and Whole then writes straight into the field.
            case "goal": f.Goal = Object(static (ref LevelJson j, GoalFile g, string n) => n == "deliveries" && j.Whole(out g.Deliveries)); break;
            case "ground": f.Ground = Object(static (ref LevelJson j, GroundFile g, string n) => n == "halfSize" && j.Decimal(out g.HalfSize)); break;
            case "playerStart": f.PlayerStart = NumberArray(); break;
            case "fields": f.Fields = Array(static (ref LevelJson j) => j.Object(static (ref LevelJson k, FieldFile x, string n) => k.FieldField(x, n))); break;
            case "darkAreas": f.DarkAreas = Array(static (ref LevelJson j) => j.Object(static (ref LevelJson k, DarkAreaFile x, string n) => k.DarkField(x, n))); break;
            case "trees": f.Trees = Object(static (ref LevelJson j, TreesFile t, string n) => j.TreesField(t, n)); break;
            case "workbench": f.Workbench = NumberArray(); break;
            case "stations": f.Stations = Array(static (ref LevelJson j) => j.Object(static (ref LevelJson k, StationFile x, string n) => k.StationField(x, n))); break;
            case "sell": f.Sell = Object(static (ref LevelJson j, SellFile s, string n) => j.SellField(s, n)); break;
            case "tutorial": f.Tutorial = Object(static (ref LevelJson j, TutorialFile t, string n) => j.TutorialField(t, n)); break;
            case "night": f.Night = Object(static (ref LevelJson j, NightFile x, string n) => j.NightField(x, n)); break;
            default: return false;
        }
        return true;
    }

    private bool FieldField(FieldFile f, string name)
    {
        switch (name)
        {
            case "name": f.Name = Text(); break;
            case "crop": f.Crop = Text(); break;
            case "centre": f.Centre = NumberArray(); break;
            case "rows": f.Rows = Whole(); break;
            case "rowStep": f.RowStep = Decimal(); break;
            case "spread": f.Spread = Decimal(); break;
            case "soil": f.Soil = NumberArray(); break;
            default: return false;
        }
        return true;
    }

    private bool DarkField(DarkAreaFile d, string name)
    {
        switch (name)
        {
            case "name": d.Name = Text(); break;
            case "gate": d.Gate = Text(); break;
            case "centre": d.Centre = NumberArray(); break;
            case "size": d.Size = NumberArray(); break;
            case "gateX": d.GateX = Decimal(); break;
            case "lookTarget": d.LookTarget = NumberArray(); break;
            case "lookName": d.LookName = Text(); break;
            default: return false;
        }
        return true;
    }

    private bool TreesField(TreesFile t, string name)
    {
        switch (name)
        {
            case "places": t.Places = NumberArrays(); break;
            case "tutorial": t.Tutorial = NumberArray(); break;
            default: return false;
        }
        return true;
    }

    private bool StationField(StationFile s, string name)
    {
        switch (name)
        {
            case "tag": s.Tag = Text(); break;
            case "position": s.Position = NumberArray(); break;
            // Whole gives null for a JSON null, but an int array has no place for one, so a null
            // price is refused at its own index.
            case "prices": s.Prices = Array(static (ref LevelJson j) => j.Whole() ?? throw j.Bad("a whole number"), "an array of whole numbers"); break;
            default: return false;
        }
        return true;
    }

    private bool SellField(SellFile s, string name)
    {
        switch (name)
        {
            case "area": s.Area = NumberArray(); break;
            case "discard": s.Discard = NumberArray(); break;
            case "loadPoint": s.LoadPoint = NumberArray(); break;
            case "deliveryPoint": s.DeliveryPoint = NumberArray(); break;
            case "placesX": s.PlacesX = NumberArray(); break;
            case "placesZ": s.PlacesZ = Decimal(); break;
            case "road": s.Road = NumberArrays(); break;
            default: return false;
        }
        return true;
    }

    private bool TutorialField(TutorialFile t, string name)
    {
        switch (name)
        {
            case "wheat": t.Wheat = NumberArray(); break;
            case "torch": t.Torch = NumberArray(); break;
            default: return false;
        }
        return true;
    }

    private bool NightField(NightFile n, string name)
    {
        switch (name)
        {
            case "dayTime": n.DayTime = Decimal(); break;
            case "nightTime": n.NightTime = Decimal(); break;
            default: return false;
        }
        return true;
    }

    /// <summary>
    /// Returns true whatever was read, null included, so that it can follow a name test with
    /// &amp;&amp; in a field callback. A bad value throws instead of returning false.
    /// </summary>
    private bool Whole(out int? value)
    {
        value = Whole();
        return true;
    }

    /// <summary>
    /// The float counterpart of the method above, with the same constant true result.
    /// </summary>
    private bool Decimal(out float? value)
    {
        value = Decimal();
        return true;
    }

    /// <summary>An object whose fields <paramref name="field"/> reads; null for a JSON null.</summary>
    private T? Object<T>(Field<T> field) where T : class, new()
    {
        // The caller stores this null just as it would leave an absent field, so LevelReader
        // reports both in the same way.
        if (_reader.TokenType == JsonTokenType.Null) return null;
        if (_reader.TokenType != JsonTokenType.StartObject) throw Bad(AnObject);
        var target = new T();
        while (true)
        {
            Next();
            if (_reader.TokenType == JsonTokenType.EndObject) return target;
            // Inside an object the reader yields only a property name or the closing brace, so
            // after the test above this token is a name.
            string name = _reader.GetString()!;
            // Pushed before the value is fetched, so that broken JSON, a wrong kind or an unknown
            // name is reported at this field and not at its parent.
            Push(name, 0);
            Next();
            if (!field(ref this, target, name)) throw Bad("only known fields (this one is not part of a level)");
            Pop();
        }
    }

    /// <summary>An array of <paramref name="element"/>s, none of them null; null for a JSON null.</summary>
    private T[]? Array<T>(Element<T?> element, string expected = "an array") where T : class
    {
        // Null stands for a missing array and stays distinct from [], which gives an empty array.
        if (_reader.TokenType == JsonTokenType.Null) return null;
        if (_reader.TokenType != JsonTokenType.StartArray) throw Bad(expected);
        var items = new List<T>();
        while (true)
        {
            Next();
            if (_reader.TokenType == JsonTokenType.EndArray) return items.ToArray();
            // The count before adding is the element's own index: with two items read, the next is
            // reported as [2].
            Push(null, items.Count);
            items.Add(element(ref this) ?? throw Bad(AnObject));
            Pop();
        }
    }

    /// <summary>
    /// A separate overload because the generic one needs a reference type to recognise a null
    /// element. Here the callback itself must refuse null.
    /// </summary>
    private int[]? Array(Element<int> element, string expected)
    {
        if (_reader.TokenType == JsonTokenType.Null) return null;
        if (_reader.TokenType != JsonTokenType.StartArray) throw Bad(expected);
        var items = new List<int>();
        while (true)
        {
            Next();
            if (_reader.TokenType == JsonTokenType.EndArray) return items.ToArray();
            Push(null, items.Count);
            items.Add(element(ref this));
            Pop();
        }
    }

    private float[]? NumberArray()
    {
        if (_reader.TokenType == JsonTokenType.Null) return null;
        if (_reader.TokenType != JsonTokenType.StartArray) throw Bad(Numbers);
        // Four places hold a point of two numbers or a road rectangle of four without growing;
        // longer arrays still work.
        var items = new List<float>(4);
        while (true)
        {
            Next();
            if (_reader.TokenType == JsonTokenType.EndArray) return items.ToArray();
            Push(null, items.Count);
            // Decimal accepts null for optional fields, but inside an array a null number is an
            // error. The length is not checked here.
            items.Add(Decimal() ?? throw Bad(Number));
            Pop();
        }
    }

    private float[][]? NumberArrays() => Array(static (ref LevelJson j) => j.NumberArray(), "an array of number arrays");

    private string? Text()
    {
        if (_reader.TokenType == JsonTokenType.Null) return null;
        if (_reader.TokenType != JsonTokenType.String) throw Bad("a text in quotes");
        return _reader.GetString();
    }

    private float? Decimal()
    {
        if (_reader.TokenType == JsonTokenType.Null) return null;
        if (_reader.TokenType != JsonTokenType.Number || !_reader.TryGetSingle(out float v)) throw Bad(Number);
        return v;
    }

    /// <summary>
    /// TryGetInt32 refuses fractions and values beyond the int range, so 2.5 and 3000000000 both
    /// end in the same message.
    /// </summary>
    private int? Whole()
    {
        if (_reader.TokenType == JsonTokenType.Null) return null;
        if (_reader.TokenType != JsonTokenType.Number || !_reader.TryGetInt32(out int v)) throw Bad("a whole number");
        return v;
    }

    /// <summary>
    /// For places where another token must follow. Only the check after the level's object may
    /// accept the end, and it calls TryNext directly.
    /// </summary>
    private void Next()
    {
        if (!TryNext()) throw Bad("more of the file (it ends too early)");
    }

    private bool TryNext()
    {
        try
        {
            return _reader.Read();
        }
        catch (JsonException e)
        {
            // The reader's exception becomes the one type callers handle, with the current path
            // added and the first exception kept as the inner one.
            throw Bad("valid JSON (" + Cut(e.Message) + ")", e);
        }
    }

    private static string Cut(string message)
    {
        // JsonException messages end with a position such as " LineNumber: 3 | BytePositionInLine:
        // 5." That tail is dropped, then the closing full stop, so the rest fits inside the
        // brackets of the message.
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }

    private void Push(string? name, int index)
    {
        // Checked before writing, so the error path shows the 16 steps already taken and not the
        // one that did not fit.
        if (_depth == _path.Length) throw Bad("fewer levels of nesting");
        _path[_depth++] = (name, index);
    }

    /// <summary>
    /// Runs only after a value was read in full. When something throws, the entries stay in place.
    /// </summary>
    private void Pop() => _depth--;

    /// <summary>
    /// Builds the exception and leaves throwing to the caller, so it can stand after ?? as well as
    /// in a statement. The entries fields, index 2 and rows give $.fields[2].rows.
    /// </summary>
    private readonly LevelFileException Bad(string expected, Exception? inner = null)
    {
        var path = new StringBuilder("$");
        for (int i = 0; i < _depth; i++)
        {
            var (name, index) = _path[i];
            if (name is not null) path.Append('.').Append(name);
            else path.Append('[').Append(index.ToString(CultureInfo.InvariantCulture)).Append(']');
        }
        return new LevelFileException(_file, path.ToString(), expected, inner);
    }
}
