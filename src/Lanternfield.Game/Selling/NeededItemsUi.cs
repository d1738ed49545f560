using System.Globalization;
using Lanternfield.Engine;
using Lanternfield.Engine.UI;

namespace Lanternfield.Game.Selling;

/// <summary>A stack place's label: how many items the open row still needs, and a picture of the kind.</summary>
public sealed class NeededItemsUi : Behaviour
{
    public UIText? _textNeeded;
    public UIImage? _imageOfNeededItem;

    /// <summary>Shown for kind 0.</summary>
    public string _grassSprite = "";

    /// <summary>Shown for kind 1.</summary>
    public string _tomatoSprite = "";

    /// <summary>Pictures of the kinds after the first two, by kind id (the first two entries are not read).</summary>
    public string[] _kindSprites = [];

    public int _whichCollectible;

    public void SetUi(int _maxCapacity, float LastRowCollectibleNum, int _countOfCollectible, int whichCollectible)
    {
        _whichCollectible = whichCollectible;
        float needed = _maxCapacity - (_countOfCollectible + LastRowCollectibleNum);
        string text = NumberText.Of((long)MathF.Round(needed));
        if (_textNeeded is not null) _textNeeded.Text = text;
        Log.Info(text);
    }

    public void SetSprite()
    {
        if (Log.IsEnabled(LogLevel.Info)) Log.Info("whichCollectiblesadasddsa" + _whichCollectible.ToString(CultureInfo.InvariantCulture));
        if (_imageOfNeededItem is null) return;
        if (_whichCollectible == 0) _imageOfNeededItem.Sprite = _grassSprite;
        else if (_whichCollectible == 1) _imageOfNeededItem.Sprite = _tomatoSprite;
        else if ((uint)_whichCollectible < (uint)_kindSprites.Length) _imageOfNeededItem.Sprite = _kindSprites[_whichCollectible];
    }
}
