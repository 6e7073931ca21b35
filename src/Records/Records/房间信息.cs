namespace 序列化统一;

/// <summary>A room as the lobby sees it.</summary>
public sealed class 房间信息
{
    /// <summary>A room record with every member at its default.</summary>
    public 房间信息()
    {
    }

    /// <summary>A room for a mode letter: the five known letters set the capacity and clear full and observable.</summary>
    public 房间信息(string? 模式字母)
    {
        地图类型 = 模式字母;
        int? capacity = 模式字母 switch
        {
            "v" => 2,
            "j" => 2,
            "h" => 3,
            "x" => 5,
            "#" => 10,
            _ => null,
        };
        if (capacity is { } players)
        {
            最大人数 = players;
            满 = false;
            可观察 = false;
        }
    }

    /// <summary>Room name.</summary>
    public string? 房间名 { get; set; }

    /// <summary>Capacity.</summary>
    public int 最大人数 { get; set; }

    /// <summary>Room is full.</summary>
    public bool 满 { get; set; }

    /// <summary>Observers may join.</summary>
    public bool 可观察 { get; set; } = true;

    /// <summary>Mode letter of the room.</summary>
    public string? 地图类型 { get; set; } = "服务器用";
}
