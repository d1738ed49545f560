using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;
using Lanternfield.Game.Models;

namespace Lanternfield.Game.Player;

/// <summary>Stacks one sack on the character's backpack per full bag, so the fill reads at a glance.</summary>
public sealed class BackpackBags : Behaviour
{
    private const int MaxSacks = 8;
    private static readonly Vector3 SackSize = new(0.5f, 0.28f, 0.34f);

    private readonly List<SceneObject> _sacks = new(MaxSacks);
    private Action<int, int>? _onBags;

    public Transform? _backpack;

    public int Shown { get; private set; }

    protected override void Start()
    {
        var hub = PlayerService.Instance;
        if (hub is null || _backpack is null) return;
        _onBags = Show;
        hub.OnIncreaseNumOFBag += _onBags;
        // Every sack made now, hidden, and put in place when it is first shown, as it used to be made then:
        // a sack made mid-game was a model's worth of objects.
        while (_sacks.Count < MaxSacks)
        {
            var sack = MakeSack(_sacks.Count);
            sack.SetActive(false);
            _sacks.Add(sack);
        }
    }

    /// <summary>Shows <paramref name="fullBags"/> sacks (at most the bag level).</summary>
    public void Show(int fullBags, int bagLevel)
    {
        if (_backpack is null) return;
        int n = Math.Clamp(Math.Min(fullBags, bagLevel), 0, MaxSacks);
        while (_sacks.Count < n) _sacks.Add(MakeSack(_sacks.Count));
        for (; _placed < n; _placed++) Place(_sacks[_placed].Transform, _placed);
        for (int i = 0; i < _sacks.Count; i++) _sacks[i].SetActive(i < n);
        Shown = n;
    }

    private int _placed;

    private SceneObject MakeSack(int index)
    {
        // Sacks pile up above and behind the pack; the backpack's own scale is undone so they keep their size.
        var holder = new SceneObject("Sack" + index, Transform);
        Place(holder.Transform, index);
        holder.Transform.SetParent(_backpack!.Parent, keepWorld: true);
        ModelParts.Mesh(holder.Transform, "Sack", Primitive.Capsule, Palette.Straw, Vector3.Zero, SackSize, euler: new Vector3(0, 0, 90));
        return holder;
    }

    private void Place(Transform sack, int index)
    {
        sack.Position = _backpack!.Position + new Vector3(0, 0.48f + index * 0.27f, 0) + _backpack.Forward * -0.05f;
        sack.Rotation = _backpack.Rotation;
    }
}
