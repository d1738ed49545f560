using Lanternfield.Engine;

namespace Lanternfield.Game.Frame;

/// <summary>Initialises the analytics SDK; a newer initialiser replaces an older one.</summary>
public sealed class GAInitializer : Behaviour
{
    private static WorldLocal<GAInitializer> s_instance;

    public static GAInitializer? instance => s_instance.Value;

    protected override void Awake()
    {
        if (s_instance.Value is { } older) Destroy(older);
        s_instance.Set(this);
        World.Current.Sdk.Analytics.Initialize();
    }
}
