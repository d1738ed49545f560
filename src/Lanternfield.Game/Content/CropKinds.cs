using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;
using Lanternfield.Game.Models;

namespace Lanternfield.Game.Content;

/// <summary>
/// One crop kind: its id (the index of every per-kind array: backpack counts, coins, packs, stack-place
/// flags), its name and its word for a load of it ("apples"), HUD picture, coins per completed crate row, items per row, the colours of its thrown
/// piece and its pack, the size of its plant's hit box and the plant's model.
/// </summary>
public sealed record CropKind(
    int Id, string Name, string Plural, string Icon, int CoinsPerRow, int PackSize, Color PieceColor, Primitive PieceShape, Color PackColor,
    Vector3 HitBox, Func<Transform, SceneObject> Model);

/// <summary>The crop kinds in id order. Wood is not a crop: it is carried in the hand, never sold.</summary>
public static class CropKinds
{
    public const int AppleId = 0;
    public const int WheatId = 1;

    /// <summary>The kind id of a tree's wood, after the last crop.</summary>
    public const int WoodId = 2;

    public static readonly CropKind Apple = new(AppleId, "Apple", "apples", Icons.Apple, 15, 10, new Color(0.85f, 0.15f, 0.12f), Primitive.Sphere, Palette.Apple,
        new Vector3(1.1f, 1.3f, 1.1f), t => PlantModels.Apple(t));
    public static readonly CropKind Wheat = new(WheatId, "Wheat", "wheat", Icons.Wheat, 10, 10, new Color(0.95f, 0.8f, 0.3f), Primitive.Capsule, Palette.Wheat,
        new Vector3(0.9f, 1.2f, 0.9f), t => PlantModels.Wheat(t));

    public static readonly IReadOnlyList<CropKind> All = [Apple, Wheat];

    public static int Count => All.Count;

    /// <summary>The kind called <paramref name="name"/> (any case), or null.</summary>
    public static CropKind? Find(string? name)
    {
        foreach (var kind in All)
            if (string.Equals(kind.Name, name, StringComparison.OrdinalIgnoreCase)) return kind;
        return null;
    }

    /// <summary>Coins per completed row, by id.</summary>
    public static int[] CoinsPerRow()
    {
        var coins = new int[Count];
        foreach (var kind in All) coins[kind.Id] = kind.CoinsPerRow;
        return coins;
    }

    /// <summary>One crate row holds the same number of items whatever its kind; the first kind's size is that number.</summary>
    public static int PackSize => All[0].PackSize;

    /// <summary>Icon names by id.</summary>
    public static string[] IconNames()
    {
        var icons = new string[Count];
        foreach (var kind in All) icons[kind.Id] = kind.Icon;
        return icons;
    }
}
