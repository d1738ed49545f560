namespace Lanternfield.Engine.Sdk;

/// <summary>An SDK stand-in that does work over frames; <see cref="SdkServices.Tick"/> calls it once per frame.</summary>
public interface ISdkFrameTick
{
    void Tick();
}
