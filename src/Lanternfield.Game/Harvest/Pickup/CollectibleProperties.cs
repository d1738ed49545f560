using Lanternfield.Engine;

namespace Lanternfield.Game.Harvest.Pickup;

/// <summary>Describes a collectible: its weight, and an id made of its name and number ("crop" and 3 give "crop3").</summary>
public sealed class CollectibleProperties : Behaviour
{
    public float _wieght;
    public string _name = "";
    private string _id = "";
    public int _num;

    public float Wieght => _wieght;

    public string Id
    {
        get => _id;
        set => _id = value;
    }

    public int Num => _num;

    // Every copy of a piece has the same id; a piece first handed out late in a session takes the shared text.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, int), string> s_ids = new();

    /// <summary>The shared id of <paramref name="name"/> and <paramref name="num"/>; builders ask for it so it is made at load.</summary>
    public static string IdOf(string name, int num) =>
        s_ids.GetOrAdd((name, num), static k => k.Item1 + k.Item2.ToString(System.Globalization.CultureInfo.InvariantCulture));

    protected override void Awake() => _id = IdOf(_name, _num);
}
