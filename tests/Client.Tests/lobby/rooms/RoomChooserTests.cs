using System.Numerics;
using QuizGame.Client.Tests.lobby;
using QuizGame.Engine.UI;

namespace QuizGame.Client.Tests.lobby.rooms;

/// <summary>The arrows of the mode chooser: one card per tap, and no arrow where no card waits.</summary>
public sealed class RoomChooserTests : IDisposable
{
    private const string Previous = "Canvas/房间地图选择/上一个";
    private const string Next = "Canvas/房间地图选择/下一个";
    /// <summary>
    /// The mode of each card, indexed by panel. Its length also sets the last panel, so a new card
    /// needs its letter here in the same position.
    /// </summary>
    private static readonly string[] Letters = ["v", "j", "h", "x"];

    private readonly LobbyFixture _lobby = new();

    public RoomChooserTests() => _lobby.SkipEntryMessages();

    public void Dispose() => _lobby.Dispose();

    private HorizontalPager Pager => _lobby.At("房间地图选择/切换齿轮").GetComponent<HorizontalPager>()!;

    /// <summary>
    /// Presses the lobby's create button, since the chooser appears only after a short delay; 0.3
    /// seconds covers it.
    /// </summary>
    private void Open()
    {
        _lobby.Link.Runtime.Press("Canvas/创建房间按钮/按钮");
        _lobby.Advance(0.3);
        Assert.True(_lobby.At("房间地图选择").ActiveSelf);
    }

    private void Close()
    {
        _lobby.Link.Runtime.Press("Canvas/房间地图选择/退出");
        _lobby.Advance(0.1);
        Assert.False(_lobby.At("房间地图选择").ActiveSelf);
    }

    // The card in view, the mode it picked and which arrows show.
    private void AssertAt(int panel)
    {
        Assert.Equal((panel, panel), (Pager.CurrentPanel, Pager.TargetPanel));
        Assert.Equal(Letters[panel], _lobby.Lobby.Requests.房间信息选项.地图类型);
        Assert.Equal((panel > 0, panel < Letters.Length - 1),
            (_lobby.At("房间地图选择/上一个").ActiveSelf, _lobby.At("房间地图选择/下一个").ActiveSelf));
    }

    /// <summary>
    /// Presses an arrow the given number of times. The gap is short enough for the next tap to fall
    /// into a turn still running, and the final 0.4 seconds let the last turn finish. With times at
    /// 0 it merely waits.
    /// </summary>
    private void Tap(string arrow, int times = 1, double gap = 0.05)
    {
        for (int i = 0; i < times; i++)
        {
            _lobby.Link.Runtime.Press(arrow);
            _lobby.Advance(gap);
        }
        _lobby.Advance(0.4);
    }

    [Fact]
    public void The_chooser_opens_on_the_first_card_without_a_back_arrow_and_walks_to_the_last_and_back()
    {
        Open();
        AssertAt(0);
        Assert.Throws<InvalidOperationException>(() => _lobby.Link.Runtime.Press(Previous));

        for (int panel = 1; panel < Letters.Length; panel++)
        {
            Tap(Next);
            AssertAt(panel);
        }
        Assert.Throws<InvalidOperationException>(() => _lobby.Link.Runtime.Press(Next));

        for (int panel = Letters.Length - 2; panel >= 0; panel--)
        {
            Tap(Previous);
            AssertAt(panel);
        }
    }

    [Fact]
    public void A_double_tap_turns_two_cards_and_the_arrow_goes_as_soon_as_its_last_card_is_on_the_way()
    {
        Open();
        Tap(Next, times: 2);
        AssertAt(2);

        // The first tap sets off for the last card: the second finds no arrow.
        _lobby.Link.Runtime.Press(Next);
        _lobby.Advance(0.05);
        // After 0.05 seconds the card is still moving, so the arrow must follow the target panel
        // and not the current one.
        Assert.False(_lobby.At("房间地图选择/下一个").ActiveSelf);
        Assert.Throws<InvalidOperationException>(() => _lobby.Link.Runtime.Press(Next));
        _lobby.Advance(0.4);
        AssertAt(3);

        // Three quick taps back from the last card land on the first, and a fourth has nowhere to go.
        Tap(Previous, times: 3);
        AssertAt(0);
        Assert.Throws<InvalidOperationException>(() => _lobby.Link.Runtime.Press(Previous));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void The_chooser_opens_again_on_the_card_it_was_left_on_with_the_arrows_of_that_card(int panel)
    {
        Open();
        // The row with 0 covers a chooser closed without any turn.
        Tap(Next, times: panel);
        Close();

        Open();
        AssertAt(panel);
    }

    [Fact]
    public void Escape_closes_the_chooser_as_its_cross_does()
    {
        Open();
        _lobby.Link.Runtime.KeyDown(QuizGame.Engine.Host.Key.Escape);
        _lobby.Link.Runtime.KeyUp(QuizGame.Engine.Host.Key.Escape);
        _lobby.Advance(0.3);
        Assert.False(_lobby.At("房间地图选择").ActiveSelf);
    }

    [Fact]
    public void The_arrows_follow_a_swipe_of_the_cards()
    {
        Open();
        // Measured once on the first card; every swipe starts from this point and goes 200 units
        // to the left, which must turn exactly one card.
        var at = Pager.PanelCentre(0);
        for (int panel = 1; panel < Letters.Length; panel++)
        {
            _lobby.Link.Runtime.PointerDown(at);
            _lobby.Advance(1.0 / 60);
            _lobby.Link.Runtime.PointerMove(at - new Vector2(200, 0));
            _lobby.Advance(1.0 / 60);
            _lobby.Link.Runtime.PointerUp(at - new Vector2(200, 0));
            _lobby.Advance(0.4);
            AssertAt(panel);
        }
    }
}
