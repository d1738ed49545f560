namespace Lanternfield.Engine.UI;

/// <summary>
/// Groups a back-to-front list of UI commands into layers that a host may draw as "every shape of the
/// layer, then every text of it" and get the same picture: a shape joins the current layer only if it
/// covers none of the layer's texts (which it would otherwise hide), so shapes keep their order among
/// themselves, texts theirs, and nothing drawn later ends up under something drawn earlier that it touches.
/// Software GL pays per draw and for every texture read, so a host draws shapes without a texture and
/// switches only at layer boundaries.
/// </summary>
public static class UiLayers
{
    /// <summary>
    /// Writes into <paramref name="layerEnds"/> the index one past each layer's last command and returns how
    /// many layers there are. <paramref name="bounds"/> holds what each command may cover on screen (x, y,
    /// width, height, any origin); <paramref name="isText"/> which ones are texts.
    /// </summary>
    public static int Split(ReadOnlySpan<bool> isText, ReadOnlySpan<UiRect> bounds, Span<int> layerEnds)
    {
        if (isText.Length != bounds.Length) throw new ArgumentException("Every command needs its bounds.", nameof(bounds));
        if (layerEnds.Length < isText.Length) throw new ArgumentException("Room for one layer a command is needed.", nameof(layerEnds));
        int layers = 0, layerStart = 0;
        for (int i = 0; i < isText.Length; i++)
        {
            if (isText[i]) continue;
            for (int j = layerStart; j < i; j++)
            {
                if (!isText[j] || !bounds[j].Overlaps(bounds[i], slack: 0f)) continue;
                layerEnds[layers++] = i;
                layerStart = i;
                break;
            }
        }
        if (isText.Length > 0) layerEnds[layers++] = isText.Length;
        return layers;
    }
}
