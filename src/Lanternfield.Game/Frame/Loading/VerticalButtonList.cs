using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.UI;

namespace Lanternfield.Game.Frame;

/// <summary>Stacks its children top to bottom, centred on itself, <see cref="Spacing"/> canvas units apart.</summary>
public sealed class VerticalButtonList : Behaviour
{
    public float Spacing = 180f;

    protected override void LateUpdate()
    {
        int n = Transform.ChildCount;
        float top = (n - 1) * Spacing * 0.5f;
        for (int i = 0; i < n; i++)
        {
            var rect = Transform.GetChild(i).SceneObject.GetComponent<RectTransform>();
            if (rect is not null) rect.AnchoredPosition = new Vector2(0f, top - i * Spacing);
        }
    }
}
