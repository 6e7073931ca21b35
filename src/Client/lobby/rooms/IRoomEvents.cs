using 序列化统一;

namespace QuizGame.Client.lobby.rooms;

/// <summary>What the dispatcher's room rows call on the lobby's room stage; a lobby without one makes the call a no-op.</summary>
public interface IRoomEvents
{
    /// <summary>Moves the stage into a room the player just joined.</summary>
    void 加入了一个新房间(房间信息 room);
    /// <summary>Places the player's own figure in the room.</summary>
    void 加入了一个新房间();
    /// <summary>The room to enter is full.</summary>
    void 该房间已满();
    /// <summary>A random join found no room.</summary>
    void 无空余房间(bool show);
    /// <summary>A player left the room ("离开") or took the whole team out ("小队离开").</summary>
    void 某个玩家离开房间(公开信息 player, string 操作名称);
    /// <summary>A player arrived in the room.</summary>
    void 房间里新增的一个玩家(公开信息 player);
    /// <summary>The room is full and its match starts: the waiting limit stops.</summary>
    void 房间人满开始();
    /// <summary>The server did not create the room asked for (the operation name says why).</summary>
    void CreationRefused(string? reason);
    /// <summary>The server refused a room request; the waiting indicator goes and <paramref name="tip"/>, if any, says why.</summary>
    void RequestRefused(string? tip);
    /// <summary>The names of the rooms that can be watched.</summary>
    void 显示可观察房间(List<string> rooms);
}
