namespace Lanternfield.Game.Session;

/// <summary>A replay file that cannot be played; the message is one line meant for the player.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
