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

    protected override void Awake() => _id = _name + _num.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
