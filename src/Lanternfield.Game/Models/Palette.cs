/*
 * Holds the shared colours that the model builders read by name. Values come either as bytes from
 * 0 to 255 or as floats from 0 to 1, with an optional fourth value for alpha. Several entries
 * serve parts unlike their names, so look up the uses of a colour before changing it.
 */
using Lanternfield.Engine.Rendering;

namespace Lanternfield.Game.Models;

/// <summary>The game's colours: bright, saturated, few.</summary>
public static class Palette
{
    public static readonly Color Grass = Color.FromBytes(122, 196, 82);
    public static readonly Color GrassOuter = Color.FromBytes(98, 170, 70);
    public static readonly Color Soil = Color.FromBytes(150, 98, 60);
    public static readonly Color SoilDark = Color.FromBytes(120, 76, 46);
    public static readonly Color Road = Color.FromBytes(214, 184, 130);
    public static readonly Color Wood = Color.FromBytes(181, 126, 76);
    /// <summary>
    /// Also colours the farmer's belt, boots and backpack flap, besides benches, posts and the core
    /// of the crates.
    /// </summary>
    public static readonly Color WoodDark = Color.FromBytes(128, 84, 50);
    public static readonly Color WoodLight = Color.FromBytes(222, 178, 112);
    public static readonly Color FencePost = Color.FromBytes(236, 226, 206);
    public static readonly Color Leaf = Color.FromBytes(66, 160, 72);
    public static readonly Color LeafDark = Color.FromBytes(44, 124, 62);
    public static readonly Color LeafLight = Color.FromBytes(112, 184, 70);
    public static readonly Color LeafDeep = Color.FromBytes(34, 100, 70);
    public static readonly Color GrassLight = Color.FromBytes(134, 204, 88);
    public static readonly Color GrassDeep = Color.FromBytes(110, 186, 76);
    public static readonly Color GrassDry = Color.FromBytes(146, 200, 86);
    public static readonly Color Path = Color.FromBytes(196, 164, 112);
    public static readonly Color FlowerWhite = Color.FromBytes(250, 246, 232);
    public static readonly Color FlowerYellow = Color.FromBytes(255, 214, 60);
    public static readonly Color FlowerPink = Color.FromBytes(240, 130, 170);
    public static readonly Color FlowerBlue = Color.FromBytes(130, 150, 250);
    public static readonly Color TuftLight = Color.FromBytes(150, 214, 96);
    public static readonly Color TuftDeep = Color.FromBytes(84, 156, 62);
    public static readonly Color FlowerOrange = Color.FromBytes(245, 150, 50);
    public static readonly Color Trunk = Color.FromBytes(122, 80, 52);
    /// <summary>
    /// The selector's button colour and the loading bar's fill repeat these bytes in their own
    /// fields, so a change here does not reach them.
    /// </summary>
    public static readonly Color Wheat = Color.FromBytes(240, 200, 74);
    public static readonly Color WheatStalk = Color.FromBytes(178, 186, 72);
    /// <summary>
    /// Shared by the fruit and by the farmer's collar and hat band.
    /// </summary>
    public static readonly Color Apple = Color.FromBytes(220, 48, 44);
    public static readonly Color Skin = Color.FromBytes(246, 196, 150);
    public static readonly Color Shirt = Color.FromBytes(58, 132, 222);
    public static readonly Color Trousers = Color.FromBytes(52, 64, 110);
    public static readonly Color Straw = Color.FromBytes(238, 206, 112);
    public static readonly Color Backpack = Color.FromBytes(216, 120, 48);
    public static readonly Color Steel = Color.FromBytes(196, 204, 214);
    public static readonly Color TruckBody = Color.FromBytes(232, 72, 60);
    /// <summary>
    /// Used for the truck's cab roof as well as its bed.
    /// </summary>
    public static readonly Color TruckBed = Color.FromBytes(250, 244, 230);
    public static readonly Color Glass = Color.FromBytes(150, 210, 240);
    /// <summary>
    /// Doubles as the farmer's eye colour, the truck's chassis and grille, and the lamp's cap.
    /// </summary>
    public static readonly Color Tyre = Color.FromBytes(46, 46, 52);
    /// <summary>
    /// Tints the lamp's point light as well as drawn flames, so changing it alters the light cast
    /// on the surroundings.
    /// </summary>
    public static readonly Color Flame = Color.FromBytes(255, 170, 40);
    public static readonly Color FlameCore = Color.FromBytes(255, 236, 140);
    /// <summary>
    /// Alpha 70 of 255 is about 0.27, which lets the lamp's glass show through the halo around it.
    /// </summary>
    public static readonly Color FlameHalo = Color.FromBytes(255, 190, 80, 70);
    /// <summary>
    /// Fainter still, at 46 of 255 or about 0.18, since it lies over the ground as a wide disc.
    /// </summary>
    public static readonly Color LightPool = Color.FromBytes(255, 196, 90, 46);
    /// <summary>
    /// Given as floats: the alpha of 0.5 here corresponds to about 128 in the byte form used above.
    /// </summary>
    public static readonly Color DarkTint = new(0.05f, 0.07f, 0.2f, 0.5f);
    public static readonly Color DarkMist = new(0.55f, 0.62f, 0.85f, 0.35f);
    public static readonly Color Fog = new(0.04f, 0.05f, 0.18f, 0.62f);
    public static readonly Color SellPad = Color.FromBytes(255, 255, 255, 150);
    public static readonly Color DiscardRed = new(0.90f, 0.30f, 0.25f);
    public static readonly Color StationGreen = new(0.30f, 0.85f, 0.40f);
    public static readonly Color Day = new(0.86f, 0.84f, 0.76f);
    public static readonly Color Sky = Color.FromBytes(142, 208, 250);
}
