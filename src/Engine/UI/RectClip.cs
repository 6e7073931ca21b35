using QuizGame.Engine.Scenes;

namespace QuizGame.Engine.UI;

/// <summary>
/// Shows the object's graphics and its children only inside the object's rectangle (the box around it, if turned), and
/// lets the pointer reach them only there. Clips inside clips show what both let through.
/// </summary>
public sealed class RectClip : Component
{
}
