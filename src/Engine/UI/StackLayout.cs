using QuizGame.Engine.Scenes;

namespace QuizGame.Engine.UI;

/// <summary>
/// Places the active children of its object in a column (top to bottom) or a row (left to right), each at its own size,
/// <see cref="Spacing"/> apart inside <see cref="Padding"/>; the object's length along the stack follows its children.
/// </summary>
public sealed class StackLayout : Component
{
    /// <summary>A row instead of a column.</summary>
    public bool Horizontal { get; set; }
    /// <summary>Gap between neighbours, in local units.</summary>
    public float Spacing { get; set; }
    /// <summary>Margin inside the object's rectangle on every side.</summary>
    public float Padding { get; set; }
    /// <summary>Where children sit across the stack: -1 at the left (or top), 0 centred, 1 at the right (or bottom).</summary>
    public int CrossAlign { get; set; }
    /// <summary>Whether the object's length along the stack is set to hold its children (on by default).</summary>
    public bool FitContent { get; set; } = true;

    /// <summary>Places the children now; also done after every frame.</summary>
    public void Arrange()
    {
        var o = GameObject;
        var children = o.Children;
        float length = 2 * Padding;
        int shown = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (!Shown(children[i])) continue;
            length += Along(children[i]);
            shown++;
        }
        if (shown > 1) length += Spacing * (shown - 1);
        if (FitContent)
            o.Size = Horizontal ? o.Size with { X = length } : o.Size with { Y = length };

        float cross = Horizontal ? o.Size.Y : o.Size.X;
        float at = (Horizontal ? -o.Size.X : o.Size.Y) / 2 + (Horizontal ? Padding : -Padding);
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!Shown(child)) continue;
            float size = Along(child);
            float across = Math.Sign(CrossAlign) * ((cross - (Horizontal ? child.Size.Y : child.Size.X)) / 2 - Padding);
            var p = child.LocalPosition;
            if (Horizontal)
            {
                child.LocalPosition = p with { X = at + size / 2, Y = -across };
                at += size + Spacing;
            }
            else
            {
                child.LocalPosition = p with { X = across, Y = at - size / 2 };
                at -= size + Spacing;
            }
        }
    }

    protected override void LateUpdate() => Arrange();

    private static bool Shown(GameObject child) => child.ActiveSelf && !child.IsDestroyed;

    private float Along(GameObject child) => Horizontal ? child.Size.X : child.Size.Y;
}
