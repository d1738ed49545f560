namespace Lanternfield.Engine.Animation;

/// <summary>
/// What a renderer needs to draw an animated figure this frame: the state, how far into its clip
/// playback is (0..1), how many loops have completed since the state was entered, and the graph's
/// pose parameter (the walking speed).
/// </summary>
public readonly record struct AnimatorPose(string State, float NormalizedTime, int Loop, float Speed);
