using System.Numerics;
using Lanternfield.Engine.Rendering;

namespace Lanternfield.Engine.UI;

/// <summary>Something a canvas draws and, when <see cref="RaycastTarget"/> is set, the pointer can hit.</summary>
public abstract class UIGraphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    protected internal override void Awake() => RectTransform.Of(SceneObject);

    /// <summary>Appends this graphic's draw commands for its laid-out frame.</summary>
    internal abstract void AppendDraw(in UiFrame frame, List<UiDrawCommand> into);

    internal virtual bool Raycast(in UiFrame frame, Vector2 screen) => frame.Contains(screen);
}
