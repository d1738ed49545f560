using Lanternfield.Engine.Audio;

namespace Lanternfield.Game.Fx;

/// <summary>The farm's sound names and clips. The host makes the samples for each name at this length.</summary>
public static class FarmSounds
{
    public const string Swing = "Swing";
    public const string Collect = "Collect";
    public const string Sell = "Sell";
    public const string Coin = "Coin";
    public const string Upgrade = "Upgrade";
    public const string Torch = "Torch";
    public const string Truck = "Truck";
    public const string Ambient = "Ambient";
    public const string Hit = "Hit";
    public const string Chop = "Chop";
    public const string Fell = "Fell";
    public const string Honk = "Honk";
    public const string Step = "Step";
    public const string NightAmbient = "NightAmbient";

    public const float Volume = 0.8f;

    /// <summary>Every clip, in the order the sound manager registers them; the two ambiences loop.</summary>
    public static readonly AudioClip[] Clips =
    [
        new(Swing, 0.28f),
        new(Collect, 0.12f),
        new(Sell, 0.22f),
        new(Coin, 0.45f),
        new(Upgrade, 0.6f),
        new(Torch, 0.5f),
        new(Truck, 1.6f),
        new(Ambient, 8f),
        new(Hit, 0.16f),
        new(Chop, 0.22f),
        new(Fell, 0.9f),
        new(Honk, 0.5f),
        new(Step, 0.07f),
        new(NightAmbient, 8f),
    ];

    public static bool Loops(string name) => name == Ambient || name == NightAmbient;

    /// <summary>Entry volumes; footsteps sit well under everything else.</summary>
    public static float VolumeOf(string name) => name switch
    {
        Step => 0.25f,
        Hit => 0.6f,
        _ => Volume,
    };
}
