using System.Numerics;
using QuizGame.Engine.Scenes;

namespace QuizGame.Client.match.cooperative;

/// <summary>Remembers an option button's resting scale, so a press squashes from it and returns to it.</summary>
public sealed class OptionButtonRest : Component
{
    /// <summary>The scale the button rests at.</summary>
    public Vector3 Scale { get; private set; } = Vector3.One;

    protected override void Awake() => Scale = GameObject.LocalScale;
}
