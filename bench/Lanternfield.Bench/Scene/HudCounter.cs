/*
 * Steps a label through ready-made number strings and fills the parent's bar to match, so Update
 * formats no text. The text must be on the same object; the bar is optional.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.UI;

namespace Lanternfield.Bench.Scene;

/// <summary>Shows a number that changes every few frames, from texts made up front like a game's HUD cache.</summary>
internal sealed class HudCounter : Behaviour
{
    private static readonly string[] s_numbers = MakeNumbers(100);

    private UIText _text = null!;
    private UIImage? _bar;
    private int _frames;

    protected override void Awake()
    {
        _text = SceneObject.GetComponent<UIText>()!;
        _bar = SceneObject.Transform.Parent?.SceneObject.GetComponent<UIImage>();
    }

    protected override void Update()
    {
        _frames++;
        // Each number stays for five frames and the cycle repeats after 500: frame 499 shows 99,
        // frame 500 shows 0.
        int value = (_frames / 5) % s_numbers.Length;
        _text.Text = s_numbers[value];
        // Dividing by the last index makes 99 fill the bar completely.
        if (_bar is not null) _bar.FillAmount = value / (float)(s_numbers.Length - 1);
    }

    private static string[] MakeNumbers(int count)
    {
        var numbers = new string[count];
        for (int i = 0; i < count; i++) numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return numbers;
    }
}
