using QuizGame.Engine.Scenes;

namespace QuizGame.Client.lobby.rooms;

/// <summary>An on/off switch of a panel; the scene flips it, the panel reads it.</summary>
public sealed class ToggleSwitch : Component
{
    /// <summary>Whether the switch is on.</summary>
    public bool isOn { get; set; }
}
