/*
 * Checks the home menu's page switching, its personal panel and its title library through
 * HomeFixture. Page 0 is the lobby chat, page 1 the main page and page 2 the pond. A turn goes
 * from the pager to the menu, which moves the corner buttons and the view, changes the chat target
 * and starts or stops the bite check. Tests that need the state during a turn call Pager.GoTo
 * directly, while the others use TurnTo and look once things have settled.
 */
using System.Numerics;
using Vector3 = System.Numerics.Vector3;
using QuizGame.Client.home.fishing;
using QuizGame.Client.home.menu;
using QuizGame.Client.home.menu.content;
using QuizGame.Engine.UI;
using 序列化统一;

namespace QuizGame.Client.Tests.home.menu;

public class HomeMenuTests
{
    /// <summary>
    /// The chance steps up at exactly 120 soaked minutes: 119 still gives 0.1 and 120 gives 1. A
    /// soak of -45 stores a cast time 45 minutes in the future, which must count as a short soak.
    /// </summary>
    [Theory]
    [InlineData(119, 0.1f)]
    [InlineData(120, 1f)]
    [InlineData(-45, 0.1f)] // the clock was set back since the cast
    public void Going_to_the_pond_with_a_bait_out_resumes_the_bite_check_by_the_time_it_soaked(int soakedMinutes, float probability)
    {
        using var f = new HomeFixture();
        int now = BaitClock.MinutesSinceEpoch(f.Link.Runtime.Clock.Now);
        f.Link.Runtime.Store.SetInt(BaitClock.Key, now - soakedMinutes);
        // An inactive bait button puts the pond in the state of having a bait out; the stored cast
        // time is set separately, just above.
        f.Pond.下饵按钮!.SetActive(false);
        f.Pager.GoTo(2);
        // No time has passed since GoTo, so the chance and the running check must be set as the
        // turn starts, not when it ends.
        Assert.Equal(probability, f.Pond.当前上钩概率);
        Assert.NotNull(f.Menu.Check);

        // The first turn has to finish before the next one, because a switch made during it would
        // be ignored and the check would stay running.
        f.Advance(0.6);
        f.Pager.GoTo(1);
        Assert.Null(f.Menu.Check);
    }

    /// <summary>
    /// The bait has soaked 500 minutes, far beyond the 120 that make a bite certain, so the fish
    /// already hooked at level 3 is what keeps the check from starting.
    /// </summary>
    [Fact]
    public void Going_back_to_the_pond_with_a_fish_on_the_line_brings_no_second_bite()
    {
        using var f = new HomeFixture();
        f.Link.Runtime.Store.SetInt(BaitClock.Key, BaitClock.MinutesSinceEpoch(f.Link.Runtime.Clock.Now) - 500);
        f.Pond.下饵按钮!.SetActive(false);
        f.Pond.上钩(3);
        f.Pager.GoTo(2);
        Assert.Null(f.Menu.Check);
        Assert.Equal(3, f.Pond.上钩鱼等级);
    }

    /// <summary>
    /// Goes to the pond and back, comparing the button heights, field of view, pan and zoom at both
    /// ends. The bait is not out here, so the pond page must start no bite check.
    /// </summary>
    [Fact]
    public void The_pond_moves_the_corner_buttons_and_the_view_and_the_way_back_restores_them()
    {
        using var f = new HomeFixture();
        float shown = HomeScene.ShownY, hidden = HomeScene.HiddenY;
        Assert.Equal((shown, hidden), (f.Menu.展开的Y, f.Menu.收起的Y));
        Assert.False(f.Pond.BaitOut);
        f.TurnTo(2);
        Assert.Null(f.Menu.Check);
        // The order is friends, opponents, settings, avatar, voice. The pond swaps the first two
        // for the next two, and voice stays hidden on both pages because the player is in no team.
        Assert.Equal([hidden, hidden, shown, shown, hidden],
            new[] { f.Menu.好友列表按钮!, f.Menu.对手列表按钮!, f.Menu.设置按钮!, f.Menu.头像按钮!, f.Menu.语音输入按钮! }.Select(b => b.LocalY));
        Assert.Equal(HomeView.PondFieldOfView, f.Menu.视野);
        Assert.Equal(new Vector3(HomeView.PondPan, 0), f.Menu.摄像机母件!.LocalPosition);
        // Zoom turns a field of view into a scale, and the scale is compared to three decimals
        // because it is a computed float.
        Assert.Equal(HomeView.Zoom(120), f.Menu.主摄像机!.LocalScale.X, 3);

        // Opens the personal panel before leaving, so that the last assert can show that turning
        // away from the pond also closes it.
        f.Press(MenuPaths.Avatar);
        f.Advance(0.4);
        f.TurnTo(1);
        Assert.Equal([shown, shown, hidden, hidden, hidden],
            new[] { f.Menu.好友列表按钮!, f.Menu.对手列表按钮!, f.Menu.设置按钮!, f.Menu.头像按钮!, f.Menu.语音输入按钮! }.Select(b => b.LocalY));
        Assert.Equal(Vector3.Zero, f.Menu.摄像机母件.LocalPosition);
        Assert.Equal(1f, f.Menu.主摄像机.LocalScale.X, 3);
        Assert.False(f.At(MenuPaths.Panel).ActiveSelf);
    }

    /// <summary>
    /// The voice button is shown on the lobby chat page in both cases, but on the main page only
    /// when the player's own ID is among the team's players.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_lobby_chat_page_speaks_to_the_lobby_and_the_main_page_to_the_team(bool inTeam)
    {
        using var f = new HomeFixture();
        if (inTeam) f.Link.Net.队伍里的玩家们[HomeFixture.Me] = new 公开信息 { _id = HomeFixture.Me };
        var targets = new List<string>();
        // Records the change event as well as the property, so a target announced twice during one
        // turn would fail the final comparison.
        f.Menu.发送对象改变 += targets.Add;

        f.TurnTo(0);
        Assert.Equal(menu_panel_change_control.LobbyTarget, f.Menu.发送对象);
        Assert.Equal(f.Menu.展开的Y, f.Menu.语音输入按钮!.LocalY);

        f.TurnTo(1);
        Assert.Equal(menu_panel_change_control.TeamTarget, f.Menu.发送对象);
        Assert.Equal(inTeam ? f.Menu.展开的Y : f.Menu.收起的Y, f.Menu.语音输入按钮.LocalY);
        Assert.Equal(["大厅", "队伍"], targets);
    }

    /// <summary>
    /// The menu must take one switch at a time. GoTo and the two direct calls together announce the
    /// lobby target once, and the switch is unfinished at 0.1 seconds but finished at 0.6.
    /// </summary>
    [Fact]
    public void A_second_page_switch_before_the_first_finished_does_nothing()
    {
        using var f = new HomeFixture();
        var targets = new List<string>();
        f.Menu.发送对象改变 += targets.Add;
        f.Pager.GoTo(0);
        f.Menu.切换页面();
        f.Advance(0.1);
        f.Menu.切换页面();
        Assert.False(f.Menu.切换完成);
        f.Advance(0.5);
        Assert.True(f.Menu.切换完成);
        Assert.Equal(["大厅"], targets);
    }

    /// <summary>
    /// The same action opens and folds the panel. While folding, it stays active at 0.2 seconds so
    /// the slide can be seen, and it is inactive at its folded position by 0.4.
    /// </summary>
    [Fact]
    public void The_personal_panel_opens_with_the_own_name_and_a_second_press_folds_it()
    {
        using var f = new HomeFixture();
        f.TurnTo(2);
        f.Press(MenuPaths.Avatar);
        f.Advance(0.4);
        var panel = f.At(MenuPaths.Panel);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(menu_panel_change_control.PanelShownX, panel.LocalX);
        Assert.Equal("小松鼠", f.At(MenuPaths.PanelName).GetComponent<Text>()!.Value);
        // The fixture's profile holds the innocent title, so its entry must already carry the mark
        // when the panel opens.
        Assert.True(f.At(MenuPaths.Library + "/" + Titles.Innocent + "/" + MenuPaths.EntryMark).ActiveSelf);

        f.Menu.查看个人面板();
        f.Advance(0.2);
        Assert.True(panel.ActiveSelf);
        f.Advance(0.2);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(menu_panel_change_control.PanelFoldedX, panel.LocalX);
    }

    /// <summary>
    /// Activating a title takes two steps: the entry's button opens a box with the title's text,
    /// and confirming there moves the mark, changes the local profile and sends a message. Going
    /// from one title to another and back shows that the old mark is removed both ways.
    /// </summary>
    [Fact]
    public void Choosing_a_title_marks_it_and_the_innocent_one_warns_but_still_activates()
    {
        using var f = new HomeFixture();
        f.TurnTo(2);
        f.Press(MenuPaths.Avatar);
        f.Advance(0.4);
        string entry(string title) => MenuPaths.Library + "/" + title;

        f.Press(entry("万箭齐发") + "/" + MenuPaths.EntryButton);
        Assert.Equal("万箭齐发", f.At(MenuPaths.BoxTitle).GetComponent<Text>()!.Value);
        Assert.Equal("我方所有射手单位在整场比赛中,体力恢复速度加倍", f.At(MenuPaths.BoxContent).GetComponent<Text>()!.Value);
        f.Press(MenuPaths.BoxConfirm);
        Assert.False(f.At(MenuPaths.ActivateBox).ActiveSelf);
        // The chosen entry jumps to 1.2 on confirming and shrinks to 0.65 within 0.4 seconds, so
        // the first scale must be read before any time passes.
        Assert.Equal(new Vector3(1.2f, 1.2f, 1), f.At(entry("万箭齐发")).LocalScale);
        f.Advance(0.4);
        Assert.Equal(new Vector3(0.65f), f.At(entry("万箭齐发")).LocalScale);
        Assert.True(f.At(entry("万箭齐发") + "/confirm").ActiveSelf);
        Assert.False(f.At(entry(Titles.Innocent) + "/confirm").ActiveSelf);
        // The profile changes without a server reply; the scripted server has answered nothing at
        // this point.
        Assert.Equal("万箭齐发", f.Link.Net.我的个人信息.头衔);
        var sent = f.Link.Receive();
        // The request has an empty operation name and carries the player's own ID as both sender
        // and receiver.
        Assert.Equal((TCP_opration.激活一个头衔, "", HomeFixture.Me, HomeFixture.Me), (sent.操作类型, sent.操作名称, sent.发出消息的ID, sent.接收消息的ID));

        f.Press(entry(Titles.Innocent) + "/" + MenuPaths.EntryButton);
        // This title's box shows a warning that the other titles will be lost, yet confirming
        // takes the same path and sends the same kind of message.
        Assert.Equal("无法激活天真无邪,强行激活会导致丢失所有其余已获得的头衔,确认要继续执行吗", f.At(MenuPaths.BoxContent).GetComponent<Text>()!.Value);
        f.Press(MenuPaths.BoxConfirm);
        f.Advance(0.4);
        Assert.True(f.At(entry(Titles.Innocent) + "/confirm").ActiveSelf);
        Assert.False(f.At(entry("万箭齐发") + "/confirm").ActiveSelf);
        Assert.Equal(Titles.Innocent, f.Link.Net.我的个人信息.头衔);
        Assert.Equal(TCP_opration.激活一个头衔, f.Link.Receive().操作类型);
    }

    /// <summary>
    /// The box takes its title from the name of the pressed button's parent, so a button under a
    /// made-up entry is enough to reach the lookup of an unknown title. The name is still shown,
    /// with empty text and no exception.
    /// </summary>
    [Fact]
    public void A_title_not_in_the_table_shows_an_empty_text()
    {
        using var f = new HomeFixture();
        var stray = new QuizGame.Engine.Scenes.GameObject("王者归来", f.At(MenuPaths.Library));
        f.Menu.弹出激活框(new QuizGame.Engine.Scenes.GameObject("按钮", stray));
        Assert.Equal("王者归来", f.At(MenuPaths.BoxTitle).GetComponent<Text>()!.Value);
        Assert.Equal("", f.At(MenuPaths.BoxContent).GetComponent<Text>()!.Value);
    }
}
