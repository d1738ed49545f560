using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.UI;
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
    public static readonly string[] Texts = ["The truck wants apples now", "The truck wants wheat now"];

    public TriggerCrasher? _sellArea;
    public StackPlaceController? _places;
    public BackPackController? _backPack;
    public UIText? _label;
    public SceneObject? _panel;

    private readonly List<UiRect> _blocks = new(16);
    private Action<Collider>? _enter, _exit;
    private int _inside;

    /// <summary>The kind asked for now, or −1 while no hint is shown.</summary>
    public int Shown { get; private set; } = -1;

    protected override void OnEnable()
    {
        if (_sellArea is null) return;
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
        var backPack = _backPack ??= GameFlowService.Exists ? GameFlowService.Instance!.BackPackController : null;
        int wanted = _inside > 0 && _places is not null && backPack is not null
            ? WantedKind(_places.Places, backPack.CollectibleCounts)
            : -1;
        Show(wanted);
        if (wanted >= 0) KeepClear();
    }

    /// <summary>
    /// The kind the open rows take when the player carries only the other kind and no row takes it; −1
    /// when something carried can be sold, when both or no kinds are carried, or when no row takes anything.
    /// </summary>
    public static int WantedKind(IReadOnlyList<StackPlaceProperties> places, int[] carried)
    {
        if (carried.Length < 2) return -1;
        bool apples = carried[0] > 0, wheat = carried[1] > 0;
        if (apples == wheat) return -1;
        int have = apples ? 0 : 1, other = 1 - have;
        bool takesHave = false, takesOther = false;
        for (int i = 0; i < places.Count; i++)
        {
            var usable = places[i].IsUsable;
            if ((uint)have < (uint)usable.Length && usable[have]) takesHave = true;
            if ((uint)other < (uint)usable.Length && usable[other]) takesOther = true;
        }
        return !takesHave && takesOther ? other : -1;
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
