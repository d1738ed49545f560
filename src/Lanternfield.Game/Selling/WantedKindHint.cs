using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Content;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Harvest;

namespace Lanternfield.Game.Selling;

/// <summary>
/// On the sell pad: when every open crate row waits for one crop kind and the player carries only the
/// other, nothing can be sold, so the screen says which kind the truck wants now. The selling rule itself
/// is untouched. The hint sits at the bottom middle, stepping up past any HUD block there.
/// </summary>
public sealed class WantedKindHint : Behaviour
{
    public const float BaseHeight = 170f;
    public const float Gap = 16f;

    /// <summary>One text per crop kind, by kind, made once.</summary>
    public static readonly string[] Texts = CropKinds.All.Select(k => "The truck wants " + k.Plural + " now").ToArray();

    // Explicit, so the statics above are made with the first instance at load, not at first use mid-game.
    static WantedKindHint() { }

    public TriggerCrasher? _sellArea;
    public StackPlaceController? _places;
    public BackPackController? _backPack;
    public UIText? _label;
    public SceneObject? _panel;

    private readonly List<UiRect> _blocks = new(16);
    private Action<Collider>? _enter, _exit;
    private int _inside;
    private Collider? _padVolume;

    /// <summary>The kind asked for now, or −1 while no hint is shown.</summary>
    public int Shown { get; private set; } = -1;

    protected override void OnEnable()
    {
        if (_sellArea is null) return;
        _padVolume ??= _sellArea.GetComponent<Collider>();
        _sellArea.OnEnterCollider += _enter ??= _ => _inside++;
        _sellArea.OnExitCollider += _exit ??= _ => _inside = Math.Max(0, _inside - 1);
    }

    protected override void OnDisable()
    {
        if (_sellArea is null) return;
        _sellArea.OnEnterCollider -= _enter;
        _sellArea.OnExitCollider -= _exit;
        _inside = 0;
        Show(-1);
    }

    protected override void Update()
    {
        // The pad's volume is switched off while the truck is away, and a volume switched off under the player
        // reports no leaving: without this the hint stayed up across the farm once they walked off meanwhile.
        if (_padVolume is { Enabled: false }) _inside = 0;
        var backPack = _backPack ??= GameFlowService.Exists ? GameFlowService.Instance!.BackPackController : null;
        int wanted = _inside > 0 && _places is not null && backPack is not null
            ? WantedKind(_places.Places, backPack.CollectibleCounts)
            : -1;
        Show(wanted);
        if (wanted >= 0) KeepClear();
    }

    /// <summary>
    /// The first kind the open rows take when the player carries something, none of it taken by any row, and
    /// not that kind; −1 when something carried can be sold, when nothing is carried, or when no row takes a
    /// kind the player lacks. With two kinds: the other kind, when only one is carried and no row takes it.
    /// </summary>
    public static int WantedKind(IReadOnlyList<StackPlaceProperties> places, int[] carried)
    {
        bool carriesAny = false;
        for (int k = 0; k < carried.Length; k++)
        {
            if (carried[k] <= 0) continue;
            carriesAny = true;
            if (Takes(places, k)) return -1;
        }
        if (!carriesAny) return -1;
        for (int k = 0; k < carried.Length; k++)
            if (carried[k] <= 0 && Takes(places, k)) return k;
        return -1;
    }

    private static bool Takes(IReadOnlyList<StackPlaceProperties> places, int kind)
    {
        for (int i = 0; i < places.Count; i++)
        {
            var usable = places[i].IsUsable;
            if ((uint)kind < (uint)usable.Length && usable[kind]) return true;
        }
        return false;
    }

    private void Show(int kind)
    {
        if (kind == Shown) return;
        Shown = kind;
        if (kind >= 0 && _label is not null) _label.Text = Texts[kind];
        _panel?.SetActive(kind >= 0);
    }

    private void KeepClear()
    {
        if (_panel is null) return;
        var rect = RectTransform.Of(_panel);
        rect.AnchoredPosition = new Vector2(0f, BaseHeight);
        float scale = rect.Canvas?.ScaleFactor ?? 1f;
        if (scale <= 0f) return;
        _blocks.Clear();
        World.Current.Ui.CollectBlocks(_blocks, except: _panel);
        for (int pass = 0; pass < 3; pass++)
        {
            var me = rect.ScreenRect;
            for (int i = 0; i < _blocks.Count; i++)
            {
                if (!_blocks[i].Overlaps(me)) continue;
                float up = _blocks[i].Max.Y + Gap * scale - me.Y;
                rect.AnchoredPosition += new Vector2(0f, up / scale);
                me = rect.ScreenRect;
            }
        }
    }
}
