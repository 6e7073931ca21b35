using System.Diagnostics.CodeAnalysis;

namespace QuizGame.Client.lobby.rooms;

/// <summary>The create-room panel: the observable switch, the map page and the team-ticket page.</summary>
[SuppressMessage("Naming", "CA1707", Justification = "Component names are the game's own.")]
public sealed class Create_room : lobby_UI
{
    /// <summary>Copies the observable switch into the lobby controller.</summary>
    public void 变更是否允许观察者()
    {
        bool on = toggle_可观察?.isOn == true;
        if (网络件?.GetComponent<RoomRequests>() is { } lobby) lobby.房间可观察 = on;
        Log.Message("房间可观察: " + on);
    }

    /// <summary>The map reaches no message; nothing to do.</summary>
    public void 变更地图类型()
    {
    }

    /// <summary>Back from the team-ticket page to the map page.</summary>
    public void 返回地图定制()
    {
        Show(true, 分类标签, 地图, 观察选项);
        Show(false, 拉好友进组);
    }

    /// <summary>To the team-ticket page.</summary>
    public void 使用组队券()
    {
        Show(false, 分类标签, 地图, 观察选项);
        Show(true, 拉好友进组);
    }

    /// <summary>Flips between the custom room options and the observer and random-join buttons.</summary>
    public void 显示定制房间选项()
    {
        bool shown = 观察选项?.ActiveInHierarchy == true;
        Show(!shown, 地图, 观察选项, 分类标签);
        Show(shown, 观察者按钮, 随机加入按钮);
    }
}
