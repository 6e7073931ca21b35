namespace QuizGame.Client.startup;

#pragma warning disable CS8981 // the game's own lower-case name
/// <summary>The client's edition; avatars show only from edition 1.0 on.</summary>
public static class edition
#pragma warning restore CS8981
{
    /// <summary>The edition number, 1.0 from the start.</summary>
    public static float 版本 { get; set; } = 1.0f;
}
