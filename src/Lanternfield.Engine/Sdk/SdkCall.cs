namespace Lanternfield.Engine.Sdk;

/// <summary>One call the game made into an SDK stand-in.</summary>
public readonly record struct SdkCall(string Method, ProgressionStatus? Status = null, string? Text = null);
