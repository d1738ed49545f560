namespace Lanternfield.Game.Frame;

/// <summary>
/// When an operation runs at round start. Saved upgrades are applied after the bases they scale are
/// recorded, the backpack is sized after the bag level is known, and the tutorial comes last.
/// </summary>
public enum RoundStartSlot
{
    /// <summary>Saved coin and upgrade values are loaded.</summary>
    LoadValues = 1,

    /// <summary>Player, animator, torch and trigger controllers record their base values.</summary>
    Controllers = 2,

    /// <summary>The upgrade stations apply the saved levels on top of the bases.</summary>
    Upgrades = 3,

    /// <summary>The backpack sizes itself from the bag level.</summary>
    BackPack = 4,

    /// <summary>Stack places, crop fields and saved torches are set up.</summary>
    Level = 5,

    /// <summary>The tutorial, after every other start-up step and its callbacks.</summary>
    Tutorial = 6,
}
