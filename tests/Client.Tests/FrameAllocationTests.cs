using QuizGame.Client.match.race.content;
using QuizGame.Client.content;
using QuizGame.Client.lobby;
using QuizGame.Client.Tests.lobby;
using QuizGame.Client.Tests.net;
using QuizGame.Client.Tests.match.race;
using QuizGame.Engine;
using QuizGame.Engine.Rendering;

namespace QuizGame.Client.Tests;

/// <summary>The game's busy screens, headless: once warm, a frame (tick and draw list) allocates nothing, bar rare events.</summary>
public class FrameAllocationTests
{
    // The race with its questions sends a message for every fruit it throws (to the opponent's screen), and a message
    // goes through the record library's writer, which allocates: the bench's race, which sends nothing, stands for it.
    public static TheoryData<string> Screens => ["lobby", "racebench"];

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_steady_frame_allocates_nothing_but_rare_events(string screen)
    {
        IDisposable fixture;
        GameRuntime runtime;
        switch (screen)
        {
            case "lobby":
                // Over a real socket, as in the game: the figure's half-second uploads go out as frames.
                var link = new LinkFixture();
                GameScenes.RegisterAll(link.Runtime);
                link.Net.我的个人信息._id = LobbyFixture.Me;
                link.Runtime.Scenes.LoadScene(Lobby_net.SceneName);
                (fixture, runtime) = (link, link.Runtime);
                break;
            default:
                // The race's field with a hundred objects always falling, hit and coming round again, both characters moving.
                var race = new RaceFixture(RaceBenchScene.Name);
                race.MyHealth.生命值 = 1_000_000;
                (fixture, runtime) = (race, race.Runtime);
                break;
        }
        using (fixture)
        {
            var list = new DrawList();
            void Frames(int n)
            {
                for (int i = 0; i < n; i++)
                {
                    runtime.Advance(1 / 60.0);
                    list.Clear();
                    runtime.Render(list);
                }
            }
            // Long enough for every pool and cache to fill: hit objects come back two seconds after the hit, missed ones
            // once they have fallen out of sight.
            Frames(60 * 60);
            int commands = list.Count;

            const int measured = 20 * 60;
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(measured);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(commands > 100, $"the {screen} drew only {commands} commands");
            // The smallest object takes 24 bytes: anything allocated every frame, or every few frames, fails this. What
            // is left is a rare event's (a new high of falling objects in play, a pool's copy more).
            Assert.True(allocated < 8 * measured, $"the {screen} allocated {allocated} bytes in {measured} frames");
        }
    }
}
