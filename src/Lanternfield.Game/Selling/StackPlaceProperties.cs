using Lanternfield.Engine;

namespace Lanternfield.Game.Selling;

/// <summary>
/// One stack place beside the truck: a column of crate rows standing on this object's position.
/// A row takes <see cref="basketCapacity"/> items of one crop kind; the column holds at most
/// <see cref="ColumnCapacity"/> rows.
/// </summary>
public sealed class StackPlaceProperties : Behaviour
{
    /// <summary>The place's world-space label, shown while a row is open.</summary>
    public SceneObject? CanvasWorld;

    /// <summary>Higher is preferred by the place search.</summary>
    public int Priority;

    /// <summary>Per crop kind: whether the place takes that kind now.</summary>
    public bool[] IsUsable = [true, true];

    /// <summary>Rows started on the place (the column height).</summary>
    public int NumOfStacks;

    public int basketCapacity;

    /// <summary>Items in the top row; 0 when no row is open.</summary>
    public int NumOfCollectedInLastRow;

    public int ColumnCapacity;

    public bool IsThereFreePlace() => NumOfStacks < ColumnCapacity || NumOfCollectedInLastRow != 0;

    public bool IsItFull() => NumOfCollectedInLastRow == basketCapacity;

    /// <summary>A completed top row takes any kind; an open one only its own.</summary>
    public void CheckFull(int whichCollectible)
    {
        if (Log.IsEnabled(LogLevel.Info)) Log.Info(" NumOfCollectedInLastRow:" + NumOfCollectedInLastRow + " basketCapacity:" + basketCapacity);
        if (IsItFull())
        {
            SetAllUsability(true);
            return;
        }
        SetAllUsability(false);
        if ((uint)whichCollectible < (uint)IsUsable.Length) IsUsable[whichCollectible] = true;
    }

    /// <summary>A completed row at the column limit takes nothing; below the limit the row rule decides.</summary>
    public void CheckCapacityOfEveryColumn(int whichCollectible)
    {
        if (NumOfStacks >= ColumnCapacity && IsItFull()) SetAllUsability(false);
        if (NumOfStacks < ColumnCapacity)
        {
            SetAllUsability(true);
            CheckFull(whichCollectible);
        }
    }

    public void SetAllUsability(bool value)
    {
        for (int i = 0; i < IsUsable.Length; i++) IsUsable[i] = value;
    }

    public void AddNumOfStacks() => NumOfStacks++;

    public void AddCollectedNum(int collectedNum) => NumOfCollectedInLastRow += collectedNum;

    public void ResetNumOfLastRow()
    {
        if (IsItFull()) NumOfCollectedInLastRow = 0;
    }
}
