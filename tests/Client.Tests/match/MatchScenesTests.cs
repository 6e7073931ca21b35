/*
 * Ties the mode table to the scenes that exist, first by looking up each scene name the table
 * holds, then by letting a full room open its match. The first check needs only a headless
 * runtime, the second a lobby already in a room whose name begins with the mode's letter.
 */
using QuizGame.Client.content;
using QuizGame.Client.Tests.lobby;
using QuizGame.Engine;
using 序列化统一;

namespace QuizGame.Client.Tests.match;

/// <summary>Every mode's room leads to a scene: the scenes the mode table names are all there.</summary>
public sealed class MatchScenesTests
{
    [Fact]
    public void Every_scene_the_mode_table_names_is_registered()
    {
        string folder = Directory.CreateTempSubdirectory("quiz-scenes-").FullName;
        // The inner block disposes the runtime before the folder it was given is deleted.
        using (var runtime = GameRuntime.CreateHeadless(folder))
        {
            GameScenes.RegisterAll(runtime);
            foreach (var mode in ModeTable.All)
            {
                // OfType drops null names, so a mode without one of the three scenes is not
                // reported as missing.
                foreach (var scene in new[] { mode.PlayScene, mode.AlonePlayScene, mode.ObserverScene }.OfType<string>())
                    Assert.True(runtime.Scenes.IsRegistered(scene), $"mode '{mode.Letter}' names the scene '{scene}', which is not registered");
            }
        }
        // A folder that cannot be removed must not fail the test.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The two "j4" rows show that one room name leads to different scenes depending on whether a
    /// second player has arrived.
    /// </summary>
    [Theory]
    [InlineData("v4", false, "单人挑战赛")]
    [InlineData("j4", true, "双重障碍单人场景")]
    [InlineData("j4", false, "双重障碍")]
    [InlineData("x4", false, "carrace")]
    [InlineData("h4", false, "合作模式")]
    public void A_full_room_opens_the_match_scene_of_its_mode(string room, bool alone, string scene)
    {
        using var lobby = LobbyFixture.InRoom(room);
        if (!alone) lobby.Arrives("P2", "2");

        lobby.Link.Send(TCP_opration.人满直接开, "");
        lobby.Link.PumpUntil(() => lobby.Link.Runtime.Scenes.ActiveSceneName == scene);
    }
}
