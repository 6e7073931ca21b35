using System.Diagnostics.CodeAnalysis;
using QuizGame.Engine.Scenes;

namespace QuizGame.Client.home.effects;

/// <summary>A floating number whose animation removes it when it ends.</summary>
[SuppressMessage("Naming", "CA1707", Justification = "Component names are the game's own.")]
public sealed class Damage_Number : Component
{
    /// <summary>Removes the number's own object; called by its animation's last event.</summary>
    public void 销毁() => Runtime.Destroy(GameObject);
}
