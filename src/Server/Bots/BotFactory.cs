using QuizGame.Server.Game;
using 序列化统一;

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

    /// <summary>Seats bots in the free seats of a mode the server fills, each in a camp with room; returns them in seating order.</summary>
    public static List<Bot> Fill(Room room, Func<int> seed, double pace, IBotHost host)
    {
        var seated = new List<Bot>();
        while (!room.IsFull && Create(room.Mode, new BotContext(room, seed(), pace, host)) is { } bot)
        {
            room.Seat(bot, room.CampWithRoom(null) ?? "1");
            seated.Add(bot);
        }

        return seated;
    }

    /// <summary>Sets the room's bots playing the match that just started.</summary>
    public static void StartAll(Room room)
    {
        if (room.Match is { } match)
        {
            foreach (var bot in room.Members.OfType<Bot>())
            {
                bot.Start(JsonRecords.FromJson<List<题目类型>>(match.Questions.Cooperative));
            }
        }
    }
}
