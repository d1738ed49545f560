using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Game.Selling;
using Lanternfield.Game.Tests.Frame;

namespace Lanternfield.Game.Tests.Selling;

/// <summary>A stack-place controller with places P0… in list order, 10 items a row, 2 rows a column.</summary>
internal sealed class PlacesRig : IDisposable
{
    public const int Basket = 10;

    public FrameTestWorld T { get; }
    public StackPlaceController Controller { get; private set; } = null!;
    public StackPlaceProperties[] Places { get; private set; } = [];

    public PlacesRig(params int[] priorities)
    {
        T = new FrameTestWorld(_ =>
        {
            var o = new SceneObject("StackPlaces");
            Controller = o.AddComponent<StackPlaceController>();
            Controller.Offset = 0.6f;
            Controller.NumOfPlaces = priorities.Length;
            Places = new StackPlaceProperties[priorities.Length];
            for (int i = 0; i < priorities.Length; i++)
            {
                var p = new SceneObject("P" + i, o.Transform);
                p.Transform.Position = new Vector3(2 * i, 0, 0);
                var place = p.AddComponent<StackPlaceProperties>();
                place.Priority = priorities[i];
                place.basketCapacity = Basket;
                place.ColumnCapacity = 2;
                Places[i] = place;
            }
            Controller.Places = new List<StackPlaceProperties>(Places);
        });
    }

    /// <summary>Searches a place for one pack of <paramref name="kind"/> and returns its name, or null.</summary>
    public string? Search(int kind)
    {
        Controller.GetUsablePlace(kind);
        bool found = Controller.APlaceIsFound;
        Controller.APlaceIsFound = false;
        return found ? Controller.StackPlaceProperties!.Name : null;
    }

    public void Dispose() => T.Dispose();
}

/// <summary>The steps the seller takes for one pack, as the stack places expect them.</summary>
internal static class SellerSteps
{
    /// <summary>Sends one pack of <paramref name="amount"/> items; false when no place takes the kind.</summary>
    public static bool SendPack(StackPlaceController c, int kind, int amount)
    {
        c.GetUsablePlace(kind);
        if (!c.APlaceIsFound) return false;
        var p = c.StackPlaceProperties!;
        p.NumOfCollectedInLastRow += amount;
        p.CheckFull(kind);
        p.CheckCapacityOfEveryColumn(kind);
        if (p.NumOfCollectedInLastRow == p.basketCapacity) p.NumOfCollectedInLastRow = 0;
        c.APlaceIsFound = false;
        c.CheckAllPlaceAvailibility();   // the pack's landing
        return true;
    }

    /// <summary>Completes every row of every place with full packs of <paramref name="kind"/>.</summary>
    public static int FillAll(StackPlaceController c, int kind = 0)
    {
        int packs = 0;
        while (packs < 100 && SendPack(c, kind, c.Places[0].basketCapacity)) packs++;
        return packs;
    }
}
