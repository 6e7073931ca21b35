using System.Diagnostics.CodeAnalysis;

namespace QuizGame.Client.lobby.rooms;

/// <summary>The join-room panel: from the room buttons to the choice of team and back.</summary>
[SuppressMessage("Naming", "CA1707", Justification = "Component names are the game's own.")]
public sealed class Join_room : lobby_UI
{
    /// <summary>Shows which team to join in place of the room buttons.</summary>
    public void 选择加入的房间()
    {
        Show(false, 创建房间, 观察者按钮, 随机加入按钮);
        Show(true, 加入哪个队);
    }

    /// <summary>Back to the room buttons.</summary>
    public void 返回上一页()
    {
        Show(true, 创建房间, 观察者按钮, 随机加入按钮);
        Show(false, 加入哪个队);
    }
}
