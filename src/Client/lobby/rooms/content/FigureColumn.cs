using System.Numerics;
using QuizGame.Engine.Scenes;

namespace QuizGame.Client.lobby.rooms.content;

/// <summary>
/// Stacks the active children of its object from the top down in sibling order, one row each; a crowded column
/// tightens its rows and shrinks them to fit rather than running off the camp.
/// </summary>
internal sealed class FigureColumn : Component
{
    /// <summary>Height of one row with room to spare.</summary>
    public float RowHeight { get; init; } = 140;

    private readonly List<GameObject> _rows = [];

    protected override void LateUpdate()
    {
        // Kept from frame to frame: the column is laid out every frame and should allocate nothing.
        var rows = _rows;
        rows.Clear();
        var children = GameObject.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is { ActiveSelf: true, IsDestroyed: false } row) rows.Add(row);
        if (rows.Count == 0) return;
        float pitch = MathF.Min(RowHeight, GameObject.Size.Y / rows.Count);
        float scale = pitch / RowHeight;
        float top = GameObject.Size.Y / 2 - pitch / 2;
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].LocalPosition = new Vector3(0, top - i * pitch, 0);
            // A row in a tween (a press bounce, a chosen entry) keeps the scale the tween gives it until the tween ends.
            if (!Runtime.Tweens.IsTweening(rows[i])) rows[i].LocalScale = new Vector3(scale, scale, 1);
        }
    }
}
