using 序列化统一;

namespace QuizGame.Client.lobby;

// What the dispatcher hands the lobby beyond rooms. The team, friend, invitation and chat handlers land with those
// features; until then the ones that end a request at least take the waiting indicator away.
public sealed partial class Lobby_net
{
    /// <summary>One friend's or opponent's status arrived.</summary>
    public void 显示列表(公开信息 player, string 操作名称)
    {
    }

    /// <summary>A team invitation arrived.</summary>
    public void 显示邀请框(公开信息 player)
    {
    }

    /// <summary>A team invitation was refused.</summary>
    public void 显示拒绝邀请框() => 显示提示("拒绝邀请");

    /// <summary>A friend request arrived.</summary>
    public void 显示加好友框(公开信息 player)
    {
    }

    /// <summary>A friend request was refused.</summary>
    public void 显示拒绝添加框(公开信息 player)
    {
    }

    /// <summary>A challenge into the named room arrived.</summary>
    public void 显示挑战框(string? 房间名)
    {
    }

    /// <summary>A private message arrived.</summary>
    public void 一条新消息(string? 玩家ID)
    {
    }

    /// <summary>A public voice message arrived.</summary>
    public void 新增一条语音消息(公开信息 player, string? 频道, string? 录制时间, string?[]? 语音消息, bool 我发出的消息)
    {
    }

    /// <summary>A player joined the team.</summary>
    public void 某玩家加入了队伍(公开信息 player)
    {
    }

    /// <summary>A player left the team.</summary>
    public void 某玩家离开了队伍(string? 玩家ID)
    {
    }

    /// <summary>The player asked for is busy.</summary>
    public void 显示该玩家正忙() => 显示提示("该玩家正忙");

    /// <summary>An invitation into a room arrived.</summary>
    public void 显示邀请进入房间框(string? 阵营, 公开信息 player)
    {
    }
}
