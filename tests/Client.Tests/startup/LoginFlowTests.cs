/*
 * Runs real clients against a test server to check who a player is across starts. The id is the
 * hardware address followed by a suffix kept in the data folder's store, and a secret in the same
 * store proves ownership of that id. Each test starts a harness, pumps frames until the client
 * reaches the expected state, and then compares ids, stored values or the text on screen.
 */
using System.Text.RegularExpressions;
using QuizGame.Client.startup;
using QuizGame.Client.Tests.Harness;

namespace QuizGame.Client.Tests.startup;

public sealed partial class LoginFlowTests
{
    /// <summary>
    /// Matches a hash sign and exactly eight digits, for example #00000001.
    /// </summary>
    [GeneratedRegex(@"^#\d{8}$")]
    private static partial Regex SuffixShape();

    [Fact]
    public async Task The_first_start_creates_the_suffix_logs_in_and_a_second_start_sends_the_same_id()
    {
        await using var game = await GameHarness.StartAsync();
        var first = game.StartClient();
        game.PumpUntil(() => first.InLobby, "the first start reaches the lobby");

        string suffix = first.Runtime.Store.GetString(DeviceIdentity.SuffixKey);
        Assert.Matches(SuffixShape(), suffix);
        // Twelve characters of address and nine of suffix make an id of 21 characters.
        string id = first.HardwareAddress + suffix;
        Assert.Equal("020000000001", first.HardwareAddress);
        Assert.Equal(id, first.Net.我的个人信息._id);
        Assert.Equal("大厅", first.Net.我的个人信息.房间名);
        string folder = first.DataFolder;
        first.Dispose();

        // Reusing the folder brings the stored suffix back, and the device number has to bring the
        // same address back, or the id compared below would differ.
        var again = game.StartClient(folder, device: 1);
        game.PumpUntil(() => again.InLobby, "the second start reaches the lobby");
        Assert.Equal(suffix, again.Runtime.Store.GetString(DeviceIdentity.SuffixKey));
        Assert.Equal(id, again.Net.我的个人信息._id);
    }

    [Fact]
    public async Task The_account_secret_is_kept_and_another_device_with_the_same_id_is_refused_with_a_message()
    {
        await using var game = await GameHarness.StartAsync();
        var owner = game.StartClient();
        game.PumpUntil(() => owner.InLobby, "the owner reaches the lobby");
        string id = owner.Net.我的个人信息._id!;
        string secret = LoginSecret.For(owner.Runtime.Store, id);
        Assert.Equal(32, secret.Length);
        // The secret must stay out of the log, so every entry's condition is searched for it.
        Assert.DoesNotContain(owner.Entries(), e => e.Condition.Contains(secret, StringComparison.Ordinal));
        string suffix = owner.Runtime.Store.GetString(DeviceIdentity.SuffixKey);
        owner.Dispose();

        // Same hardware address and suffix, but not the owner's save: the server refuses, the scene says why.
        var other = game.AddClient(device: 1);
        // The suffix has to be in the store before Start, since a start that finds none creates
        // its own and the two ids would no longer collide.
        other.Runtime.Store.SetString(DeviceIdentity.SuffixKey, suffix);
        other.Start();
        // The text object may not exist yet while frames are pumped; comparing with true turns a
        // null from the chain into "not yet".
        game.PumpUntil(() => other.Find("正在登录")?.GetComponent<QuizGame.Engine.UI.Text>()?.Value.Contains("另一台设备", StringComparison.Ordinal) == true, "the refusal is shown");
        Assert.Equal(Login_net.SceneName, other.Scene);
    }

    [Fact]
    public async Task Two_data_folders_on_one_machine_are_two_players()
    {
        await using var game = await GameHarness.StartAsync();
        var a = game.StartClient();
        var b = game.StartClient();
        game.PumpUntil(() => a.InLobby && b.InLobby, "both clients reach the lobby");

        Assert.NotEqual(a.Net.我的个人信息._id, b.Net.我的个人信息._id);
    }
}
