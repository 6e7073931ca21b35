/*
 * Checks the home pages inside the real lobby scene, where they share the screen with the room
 * buttons. Swipe drives the pager with pointer events, and the tests then compare the current page
 * with what is visible and reachable in the lobby. The room name in the player's profile decides
 * whether pages may turn, and the stored effects setting decides whether they slide.
 */
using System.Numerics;
using QuizGame.Client.home.fishing;
using QuizGame.Client.home.menu;
using QuizGame.Client.home.settings;
using QuizGame.Client.lobby.rooms;
using QuizGame.Client.Tests.lobby;
using QuizGame.Engine.UI;

namespace QuizGame.Client.Tests.home.menu;

public class LobbyHomeTests
{
    /// <summary>
    /// Searches the scene again on each call; Single throws unless exactly one menu exists.
    /// </summary>
    private static menu_panel_change_control Menu(LobbyFixture lobby) =>
        lobby.Link.Runtime.FindObjectsOfType<menu_panel_change_control>().Single();

    /// <summary>
    /// Spreads the drag over ten frames, as a finger would: from 900 to 250 the pointer moves 65 to
    /// the left per frame. The 0.6 seconds after release let the page settle before the caller
    /// looks.
    /// </summary>
    private static void Swipe(LobbyFixture lobby, float fromX, float toX, float y = 1500)
    {
        var runtime = lobby.Link.Runtime;
        runtime.PointerDown(new Vector2(fromX, y));
        for (int i = 1; i <= 10; i++)
        {
            runtime.PointerMove(new Vector2(fromX + ((toX - fromX) * i / 10), y));
            lobby.Advance(1.0 / 60);
        }
        runtime.PointerUp(new Vector2(toX, y));
        lobby.Advance(0.6);
    }

    [Fact]
    public void The_lobby_opens_on_the_main_page_and_a_swipe_on_empty_ground_turns_to_the_pond_and_back()
    {
        using var lobby = new LobbyFixture();
        lobby.Advance(0.1);
        var menu = Menu(lobby);
        // A function rather than a list, so each call asks the navigator again. Names are joined
        // with the parent's, since several room buttons are all called 按钮.
        var reach = () => FocusNavigator.Of(lobby.Link.Runtime).Reachable().Select(b => b.GameObject.Parent!.Name + "/" + b.GameObject.Name).ToList();
        Assert.Equal(1, menu.滚动页!.CurrentPanel);
        Assert.Equal(0, lobby.At(RoomPaths.Stage).GetComponent<Image>()!.Color.A);
        Assert.Contains(RoomPaths.CreateButton + "/按钮", reach());

        Swipe(lobby, 900, 250);
        Assert.Equal(2, menu.滚动页.CurrentPanel);
        Assert.DoesNotContain(RoomPaths.CreateButton + "/按钮", reach());
        // The focus ring must follow the page: bait becomes reachable just as the create button
        // drops out, so a keyboard player cannot press a button that has faded away.
        Assert.Contains(FishingPaths.Page + "/" + FishingPaths.Bait, reach());
        Assert.Equal(menu.展开的Y, menu.设置按钮!.LocalY);
        Assert.Equal(0, lobby.At(RoomPaths.Stage).GetComponent<CanvasGroup>()!.Alpha);

        Swipe(lobby, 250, 900);
        Assert.Equal(1, menu.滚动页.CurrentPanel);
        Assert.Equal(1, lobby.At(RoomPaths.Stage).GetComponent<CanvasGroup>()!.Alpha);
        lobby.Link.Runtime.Press("Canvas/" + RoomPaths.CreateButton + "/按钮");
    }

    [Fact]
    public void In_a_room_the_pages_hold_the_main_page_without_arrows_or_dots()
    {
        using var lobby = new LobbyFixture();
        lobby.Advance(0.1);
        var menu = Menu(lobby);
        // Starts on the pond, so entering the room has to bring the pager back to the main page
        // and not merely stop it from leaving.
        menu.滚动页!.GoTo(2, animate: false);
        lobby.Link.Net.我的个人信息.房间名 = "h房间1";
        lobby.Advance(0.1);
        Assert.Equal(1, menu.滚动页.CurrentPanel);
        Assert.False(lobby.At(MenuPaths.PageDots).ActiveSelf);
        Assert.False(lobby.At("滚动页/Content/主页/" + MenuPaths.PageRight).ActiveSelf);
        Swipe(lobby, 900, 250);
        Assert.Equal(1, menu.滚动页.CurrentPanel);

        // The name 大厅 means the player is in no room, so the dots return and the same swipe that
        // was ignored above turns the page again.
        lobby.Link.Net.我的个人信息.房间名 = "大厅";
        lobby.Advance(0.1);
        Assert.True(lobby.At(MenuPaths.PageDots).ActiveSelf);
        Swipe(lobby, 900, 250);
        Assert.Equal(2, menu.滚动页.CurrentPanel);
    }

    [Fact]
    public void With_effects_off_the_pages_and_the_view_jump_instead_of_sliding()
    {
        // The setting is stored by the hook that runs before the lobby loads, so effects are off
        // from the first frame.
        using var lobby = new LobbyFixture(link => link.Runtime.Store.SetBool(EffectsSetting.Key, false));
        lobby.Advance(0.1);
        var menu = Menu(lobby);
        lobby.Link.Runtime.Press("Canvas/滚动页/Content/主页/" + MenuPaths.PageRight);
        // Two frames, about 0.03 seconds, are too short for a slide, so a page, view and buttons
        // already in place must have jumped.
        lobby.Advance(2.0 / 60);
        Assert.Equal(2, menu.滚动页!.CurrentPanel);
        Assert.Equal(new Vector3(HomeView.PondPan, 0), menu.摄像机母件!.LocalPosition);
        Assert.Equal(menu.展开的Y, menu.头像按钮!.LocalY);
    }
}
