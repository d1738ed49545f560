using Lanternfield.Engine;
using Lanternfield.Engine.Input;

namespace Lanternfield.Game.Utilities;

/// <summary>Relays one key's down, held and up states to scene-bound call lists each frame.</summary>
public sealed class KeyHandler : Behaviour
{
    public Key key;
    public EventList? onKeyDown = new();
    public EventList? onKey = new();
    public EventList? onKeyUp = new();

    protected override void Update()
    {
        var input = World.Current.Input;
        if (input.KeyDown(key)) onKeyDown?.Invoke();
        if (input.Key(key)) onKey?.Invoke();
        if (input.KeyUp(key)) onKeyUp?.Invoke();
    }
}
