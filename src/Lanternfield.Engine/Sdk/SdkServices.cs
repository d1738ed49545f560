namespace Lanternfield.Engine.Sdk;

/// <summary>Analytics and social stand-ins of the world.</summary>
public sealed class SdkServices
{
    internal SdkServices(World world) { _ = world; }
}
