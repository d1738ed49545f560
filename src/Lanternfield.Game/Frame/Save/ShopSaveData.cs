using System.Text.Json;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;

namespace Lanternfield.Game.Frame;

/// <summary>Unlocked and equipped skins; the unlocked list is kept as a JSON string array.</summary>
public sealed class ShopSaveData : Behaviour
{
    public void SaveSkinUnlocked(string skinName)
    {
        var list = ReadUnlocked();
        if (list.Contains(skinName)) return;
        list.Add(skinName);
        Prefs.SetString(PrefKeys.SKIN_UNLOCKED, JsonSerializer.Serialize(list));
    }

    public bool IsSkinUnlocked(string skinName) => ReadUnlocked().Contains(skinName);

    public void SaveSkinEquipped(string skinName) => Prefs.SetString(PrefKeys.SKIN_EQUIPPED, skinName);

    public string GetCurrentSkinEquipped() => Prefs.GetString(PrefKeys.SKIN_EQUIPPED);

    private static List<string> ReadUnlocked()
    {
        string text = Prefs.GetString(PrefKeys.SKIN_UNLOCKED);
        if (text.Length == 0) return new List<string>();
        try
        {
            return JsonSerializer.Deserialize<List<string>>(text) ?? new List<string>();
        }
        catch (JsonException)
        {
            // A damaged list reads as empty rather than breaking the shop.
            return new List<string>();
        }
    }
}
