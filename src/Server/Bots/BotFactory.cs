using QuizGame.Server.Game;

namespace QuizGame.Server.Bots;

/// <summary>
/// Makes the bot that plays a mode, or none for modes the server does not fill. A lone racer ("j") is not filled:
/// its client races the simulated opponent on the device.
/// </summary>
internal static class BotFactory
{
    /// <summary>A new bot for the mode, or null.</summary>
    public static Bot? Create(RoomMode mode, BotContext context) => mode.Letter switch
    {
        "v" => new TugOfWarBot(context),
        "h" => new CooperativeBot(context),
        _ => null,
    };
}
