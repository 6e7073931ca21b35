using QuizGame.Engine.Scenes;

namespace QuizGame.Engine.UI;

/// <summary>A drawing root: while this component is disabled its subtree is neither drawn nor pressable.</summary>
public sealed class Canvas : Component;
