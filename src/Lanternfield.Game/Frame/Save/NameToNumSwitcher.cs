namespace Lanternfield.Game.Frame;

/// <summary>The four upgrade names; each is also the key of that upgrade's saved level.</summary>
public sealed class NameToNumSwitcher : SingleInstanceService<NameToNumSwitcher>
{
    public const string CharacterPref = "character";
    public const string AxePref = "axe";
    public const string TorchPref = "torch";
    public const string TruckUpgrade = "truck";

    public string[] PrefNames = [];

    public void SetPrefs() => PrefKeys.UPGRADE = [CharacterPref, AxePref, TorchPref, TruckUpgrade];
}
