using QuizGame.Server.Game;
using QuizGame.Server.Storage;
using 序列化统一;

namespace QuizGame.Server.Tests;

public class LoginRulesTests
{
    [Theory]
    [InlineData(null, "127.0.0.1", true)]
    [InlineData(null, "::1", true)]
    [InlineData(null, "192.168.4.20", true)]
    [InlineData(null, "203.0.113.5", false)]
    [InlineData("198.18.0.9", "198.18.0.9", true)]
    [InlineData("198.18.0.9", "127.0.0.1", false)]
    public void An_account_without_a_secret_binds_from_its_last_address_or_if_none_is_known_from_the_local_network(string? last, string from, bool binds) =>
        Assert.Equal(binds, LoginRules.MayBind(new PlayerData(new 全部信息 { _id = "OLD" }) { LastAddress = last }, from));

    [Fact]
    public void An_IPv4_client_on_a_dual_stack_socket_is_stored_as_its_IPv4_address() =>
        Assert.Equal("198.18.0.9", LoginRules.AddressText(System.Net.IPAddress.Parse("198.18.0.9").MapToIPv6()));
}
