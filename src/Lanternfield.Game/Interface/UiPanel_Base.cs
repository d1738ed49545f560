using Lanternfield.Engine;

namespace Lanternfield.Game.Interface;

/// <summary>Marker for panel objects; no panel needs shared behaviour yet.</summary>
public sealed class UiPanel_Base : Behaviour
{
}
