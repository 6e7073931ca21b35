using System.Net;
using System.Net.Sockets;
using System.Numerics;
using QuizGame.Client.net;
using QuizGame.Client.content;
using QuizGame.Engine;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Storage;

namespace QuizGame.Desktop.Tests;

/// <summary>The game itself in a window: signing in to the lobby, a room's stage, and the quiz board.</summary>
[Collection(nameof(WindowCollection))]
public sealed class GameWindowTests
{
    /// <summary>
    /// Drops the alpha, because screenshots are compared on red, green and blue.
    /// </summary>
    private static (byte, byte, byte) Rgb(Rgba c) => (c.R, c.G, c.B);

    [WindowFact]
    public void The_run_command_signs_in_on_the_embedded_server_and_shows_the_avatar_and_the_coins()
    {
        // Comes before the folder is created and outside the try, so a failure here leaves nothing
        // behind to delete.
        WindowFactAttribute.AssertDisplay();
        string folder = Directory.CreateTempSubdirectory("quiz-play-").FullName;
        try
        {
            string data = Path.Combine(folder, "data"), shot = Path.Combine(folder, "lobby.png");
            var (code, log) = ProgramRunner.Run(folder, "--data-folder", data, "--udp-port", "0",
                "--server-port", ProgramRunner.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--after", "6");

            Assert.True(code == 0, $"the program exited with {code}:\n{log}");
            Assert.Contains("embedded game server", log, StringComparison.Ordinal);
            // The store is opened after the program has exited and closed before the folder is
            // deleted. A "#" and eight digits under this key show that signing in gave the player
            // an id and saved it.
            using (var store = new SaveStore(data))
                Assert.Matches("^#[0-9]{8}$", store.GetString("我的importID"));

            var png = Png.Load(shot);
            // The positions come from a headless lobby with its own "layout" folder, so the test
            // follows the layout when the scene is rearranged instead of holding fixed
            // coordinates.
            var (avatarCentre, coinCentre) = LobbyPlaces(Path.Combine(folder, "layout"));
            // The avatar's white ring and its picture, and the coin amount's dark digits.
            var (ax, ay) = ((int)avatarCentre.X, (int)avatarCentre.Y);
            // The search covers 115 pixels each way from the avatar's centre, and a tolerance of
            // 12 per comparison admits near-white edge pixels.
            Assert.True(png.CountNear(ax - 115, ay - 115, ax + 115, ay + 115, (255, 255, 255), 12) > 2000, "no white avatar ring");
            Assert.True(png.DistinctColours() > 40, "the screenshot looks blank");
            var (cx, cy) = ((int)coinCentre.X, (int)coinCentre.Y);
            // The looser tolerance of 40 lets in the softened edges of thin digits, which would
            // otherwise leave few matching pixels.
            Assert.True(png.CountNear(cx - 120, cy - 60, cx + 120, cy + 60, Rgb(Palette.Ink), 40) > 300, "the coin amount is not drawn");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each row names the scenario, the mark to look for in its log, and an ink figure from which
    /// the pixel threshold is derived.
    /// </summary>
    [WindowTheory]
    [InlineData("stage", "figure", 300)]
    [InlineData("board", "question", 1000)]
    [InlineData("chooser", "card", 1000)]
    [InlineData("verdict", "verdict", 1000)]
    [InlineData("banner", "banner", 1000)]
    [InlineData("tug", "rope", 4000)]
    [InlineData("watch", "question", 1000)]
    public void A_room_stage_shows_both_players_the_quiz_board_and_a_tug_of_war_to_a_player_and_to_a_watcher(string moment, string mark, int ink)
    {
        WindowFactAttribute.AssertDisplay();
        string folder = Directory.CreateTempSubdirectory("quiz-room-").FullName;
        try
        {
            string shot = Path.Combine(folder, moment + ".png");
            var (code, log) = ProgramRunner.RunAssembly("QuizGame.WindowScenarios.dll", folder, moment, shot);

            Assert.True(code == 0, $"the scenario exited with {code}:\n{log}");
            var png = Png.Load(shot);
            Assert.True(png.DistinctColours() > 40, "the screenshot looks blank");
            // The space after the name keeps a longer name with the same beginning from matching.
            // Trim removes a trailing carriage return, and [2..] skips "mark" and the name,
            // leaving x, y, red, green and blue.
            var marks = log.Split('\n').Where(l => l.StartsWith("mark " + mark + " ", StringComparison.Ordinal))
                .Select(l => l.Trim().Split(' ')[2..].Select(v => int.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray()).ToList();
            // The stage has a figure for each of the two players; the other moments report one
            // mark. Checking the count also stops the loop below from passing on an empty list.
            Assert.Equal(moment == "stage" ? 2 : 1, marks.Count);
            foreach (var m in marks)
            {
                int found = png.CountNear(m[0] - 60, m[1] - 60, m[0] + 60, m[1] + 60, ((byte)m[2], (byte)m[3], (byte)m[4]), 16);
                // A tenth of the row's ink is enough: 300 asks for more than 30 pixels, 1000 for
                // more than 100 and the rope's 4000 for more than 400.
                Assert.True(found > ink / 10, $"{mark} at ({m[0]}, {m[1]}) shows only {found} pixels of its colour");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void A_private_page_shows_clips_of_both_sides_over_the_chosen_picture()
    {
        WindowFactAttribute.AssertDisplay();
        string folder = Directory.CreateTempSubdirectory("quiz-chat-").FullName;
        try
        {
            string shot = Path.Combine(folder, "chat.png");
            var (code, log) = ProgramRunner.RunAssembly("QuizGame.WindowScenarios.dll", folder, "chat", shot);

            Assert.True(code == 0, $"the scenario exited with {code}:\n{log}");
            var png = Png.Load(shot);
            var marks = log.Split('\n').Where(l => l.StartsWith("mark ", StringComparison.Ordinal)).Select(l => l.Trim().Split(' ')).ToList();
            // The comparison is of sequences, so the scenario has to print these three marks in
            // this order, with no others.
            Assert.Equal(["own", "theirs", "picture"], marks.Select(m => m[1]));
            foreach (var m in marks)
            {
                int[] v = [.. m[2..].Select(t => int.Parse(t, System.Globalization.CultureInfo.InvariantCulture))];
                int found = png.CountNear(v[0] - 40, v[1] - 30, v[0] + 40, v[1] + 30, ((byte)v[2], (byte)v[3], (byte)v[4]), 16);
                // The area searched is about 80 by 60 pixels, some 4800, so over a fifth of it
                // must have the marked colour. A clip hidden behind the picture would fall short.
                Assert.True(found > 1000, $"{m[1]} at ({v[0]}, {v[1]}) shows only {found} pixels of its colour");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Here the last number is the pixel threshold itself, not divided as in the room test. Names
    /// are thin strokes and need 45, while avatars are filled and need 400.
    /// </summary>
    [WindowTheory]
    [InlineData("envelope", "friend", 7, 45)]  // the open envelope with a full sheet: each friend's name in ink
    [InlineData("team", "member", 3, 400)]    // a team of three: the captain's and both members' avatars
    public void The_friend_envelope_and_the_team_show_every_player(string scene, string mark, int players, int least)
    {
        WindowFactAttribute.AssertDisplay();
        string folder = Directory.CreateTempSubdirectory("quiz-social-").FullName;
        try
        {
            string shot = Path.Combine(folder, scene + ".png");
            var (code, log) = ProgramRunner.RunAssembly("QuizGame.WindowScenarios.dll", folder, scene, shot);

            Assert.True(code == 0, $"the scenario exited with {code}:\n{log}");
            var png = Png.Load(shot);
            var marks = log.Split('\n').Where(l => l.StartsWith("mark " + mark + " ", StringComparison.Ordinal))
                .Select(l => l.Trim().Split(' ')[2..].Select(v => int.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray()).ToList();
            // One mark per player is required, so a friend or member left out fails here before
            // any pixel is counted.
            Assert.Equal(players, marks.Count);
            foreach (var m in marks)
            {
                int found = png.CountNear(m[0] - 60, m[1] - 40, m[0] + 60, m[1] + 40, ((byte)m[2], (byte)m[3], (byte)m[4]), 24);
                Assert.True(found > least, $"{mark} at ({m[0]}, {m[1]}) shows only {found} pixels of its colour");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The two numbers are the least partial redraws to exceed before and after the resize. Without
    /// them a renderer that redrew everything each time would match perfectly and prove nothing.
    /// </summary>
    [WindowTheory]
    [InlineData("retained", 300, 80)] // the lobby breathing, the chooser opening and sliding
    [InlineData("clipped", 200, 50)]  // a clipped scroll list dragged, wheeled, filled and moved
    public void Partly_redrawn_frames_match_the_same_frames_drawn_whole_before_and_after_a_resize(string scenario, int leastPartial, int leastResized)
    {
        WindowFactAttribute.AssertDisplay();
        string folder = Directory.CreateTempSubdirectory("quiz-retained-").FullName;
        try
        {
            var (code, log) = ProgramRunner.RunAssembly("QuizGame.WindowScenarios.dll", folder, scenario);

            // The scenario compares the frames itself and reports the number that differ as its
            // exit code, so zero means all matched.
            Assert.True(code == 0, $"partial redraws differ from whole ones ({code} frames):\n{log}");
            // Single fails when the summary line is missing or printed twice. The numbers are the
            // second and fourth words: "partial 320 x 90" gives 320 and 90, which passes the first
            // row's 300 and 80.
            var counts = log.Split('\n').Single(l => l.StartsWith("partial ", StringComparison.Ordinal)).Trim().Split(' ');
            int partial = int.Parse(counts[1], System.Globalization.CultureInfo.InvariantCulture);
            int resized = int.Parse(counts[3], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(partial > leastPartial, $"only {partial} of the frames were redrawn in part:\n{log}");
            Assert.True(resized > leastResized, $"only {resized} frames were redrawn in part in the resized window:\n{log}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void A_race_turns_the_window_landscape_with_fruit_a_bomb_and_the_red_vignette_and_the_lobby_comes_back_upright()
    {
        WindowFactAttribute.AssertDisplay();
        string folder = Directory.CreateTempSubdirectory("quiz-race-").FullName;
        try
        {
            string race = Path.Combine(folder, "race.png"), lobby = Path.Combine(folder, "lobby.png");
            // One run takes both pictures, the race first and the lobby after it, so the second
            // shows the same window having turned back.
            var (code, log) = ProgramRunner.RunAssembly("QuizGame.WindowScenarios.dll", folder, "race", race, lobby);

            Assert.True(code == 0, $"the scenario exited with {code}:\n{log}");
            var png = Png.Load(race);
            Assert.Equal((2340, 1080), (png.Width, png.Height));
            // The dictionary throws if a mark name is printed twice, so the scenario must report
            // one bomb and one fruit.
            var marks = log.Split('\n').Where(l => l.StartsWith("mark ", StringComparison.Ordinal))
                .ToDictionary(l => l.Split(' ')[1], l => l.Trim().Split(' ')[2..].Select(v => int.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray());
            foreach (string name in new[] { "bomb", "fruit" })
            {
                var m = marks[name];
                int found = png.CountNear(m[0] - 40, m[1] - 40, m[0] + 40, m[1] + 40, ((byte)m[2], (byte)m[3], (byte)m[4]), 32);
                Assert.True(found > 60, $"the {name} at ({m[0]}, {m[1]}) shows only {found} pixels of its colour");
            }
            // The corner under the vignette is redder and less blue than the sky's own top colour.
            var (r, _, b) = png.At(8, 8);
            var sky = Palette.SkyTop;
            // Both conditions are needed, as a merely brighter or darker sky would meet one of
            // them. With a sky of red 100 and blue 200, the corner must have at least 112 red and
            // at most 188 blue.
            Assert.True(r >= sky.R + 12 && b <= sky.B - 12, $"the top-left corner ({r}, {b}) shows no red vignette over the sky ({sky.R}, {sky.B})");

            var upright = Png.Load(lobby);
            // Width and height are swapped back from the race's 2340 by 1080, and the log line
            // below confirms the scene and orientation by name.
            Assert.Equal((1080, 2340), (upright.Width, upright.Height));
            Assert.Contains("scene Lobby_Mobile Portrait", log, StringComparison.Ordinal);
            Assert.True(upright.DistinctColours() > 40, "the lobby looks blank");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void A_watcher_of_the_five_player_race_sees_every_racer_and_a_way_back()
    {
        WindowFactAttribute.AssertDisplay();
        string folder = Directory.CreateTempSubdirectory("quiz-five-").FullName;
        try
        {
            string shot = Path.Combine(folder, "five.png");
            var (code, log) = ProgramRunner.RunAssembly("QuizGame.WindowScenarios.dll", folder, "five", shot);

            Assert.True(code == 0, $"the scenario exited with {code}:\n{log}");
            var png = Png.Load(shot);
            Assert.Equal((2340, 1080), (png.Width, png.Height));
            // Only x and y are read, [2..4] ending before any colour, because what is sought is
            // the fixed white of the ring.
            var racers = log.Split('\n').Where(l => l.StartsWith("mark racer ", StringComparison.Ordinal))
                .Select(l => l.Trim().Split(' ')[2..4].Select(v => int.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray()).ToList();
            Assert.Equal(2, racers.Count);
            foreach (var m in racers)
                Assert.True(png.CountNear(m[0] - 66, m[1] - 66, m[0] + 66, m[1] + 66, (255, 255, 255), 12) > 300, $"no racer's white ring at ({m[0]}, {m[1]})");
            // The watch card's orange way back, where the board would be.
            Assert.True(png.CountNear(140, 640, 740, 830, Rgb(Palette.Orange), 20) > 20000, "the watch card has no way back");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [DrivenWindowFact]
    public void A_click_and_key_taps_pressed_and_released_between_two_frames_each_count()
    {
        WindowFactAttribute.AssertDisplay();
        // A missing tool fails the test with the command that installs it, once the attribute has
        // let the test run.
        Assert.True(DrivenWindowFactAttribute.HasXdotool, "missing xdotool: scripts/setup-machine.sh --window-tests installs it");
        string folder = Directory.CreateTempSubdirectory("quiz-taps-").FullName;
        try
        {
            // xdotool sends each press and its release back to back, as a touchpad's tap-to-click does.
            var (code, log) = ProgramRunner.RunAssembly("QuizGame.WindowScenarios.dll", folder, "taps");

            Assert.True(code == 0, $"the scenario exited with {code}:\n{log}");
            // No screenshot is taken; the log is the evidence. "Twice" matters, since two taps
            // merged into one would move the focus once.
            Assert.Contains("chooser opened", log, StringComparison.Ordinal);
            Assert.Contains("focus moved twice", log, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Where the lobby puts the avatar and the coin amount, asked of the scene itself (built headless).</summary>
    private static (Vector2 Avatar, Vector2 Coins) LobbyPlaces(string dataFolder)
    {
        // The runtime is disposed on return, which is harmless to the caller because the result is
        // two plain vectors.
        using var runtime = GameRuntime.CreateHeadless(dataFolder);
        QuizGame.Client.content.GameScenes.RegisterAll(runtime);
        Assert.True(runtime.Scenes.LoadScene(NetClient.LobbyScene));
        // The scene runs for 1.5 seconds before the positions are read, so they are not those of
        // its first frame.
        runtime.Advance(1.5);
        return (runtime.CanvasPositionOf(runtime.Find("Canvas/玩家头像图片")!), runtime.CanvasPositionOf(runtime.Find("Canvas/金币/数目")!));
    }
}
