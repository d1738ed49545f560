namespace Lanternfield.Engine.Sdk;

/// <summary>The social-network SDK as the game calls it. Initialising may take several frames.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    void Init(Action? onInitialized = null);

    void ActivateApp();
}
