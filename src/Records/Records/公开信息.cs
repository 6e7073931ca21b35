using System.Text.Json.Serialization;

namespace 序列化统一;

/// <summary>What other players may see of a player.</summary>
public class 公开信息
{
    /// <summary>A record with every member at its default.</summary>
    public 公开信息()
    {
    }

    /// <summary>A record for the given player ID, otherwise at its defaults.</summary>
    public 公开信息(string? id)
    {
        _id = id;
    }

    /// <summary>The public part of a full record: title, room, role, nickname, online, avatar, ID and camp.</summary>
    public 公开信息(全部信息 full)
    {
        ArgumentNullException.ThrowIfNull(full);
        头衔 = full.头衔;
        房间名 = full.房间名;
        角色 = full.角色;
        昵称 = full.昵称;
        在线 = full.在线;
        头像链接 = full.头像链接;
        _id = full._id;
        阵营 = full.阵营;
    }

    /// <summary>Nickname.</summary>
    public string? 昵称 { get; set; }

    /// <summary>Online.</summary>
    public bool 在线 { get; set; }

    /// <summary>Free for invitations.</summary>
    public bool 空闲 { get; set; } = true;

    /// <summary>Already placed in a scene.</summary>
    public bool 已在场景中 { get; set; }

    /// <summary>Avatar reference.</summary>
    public string? 头像链接 { get; set; }

    /// <summary>Displayed title.</summary>
    public string? 头衔 { get; set; } = "天真无邪";

    /// <summary>Camp in the current room; "-1" for none.</summary>
    public string? 阵营 { get; set; } = "-1";

    /// <summary>Gender.</summary>
    public 玩家性别 性别 { get; set; } = 玩家性别.男;

    /// <summary>Buffs.</summary>
    public string?[]? buff { get; set; }

    /// <summary>Character role.</summary>
    public string? 角色 { get; set; }

    /// <summary>Current room name ("大厅" while in the lobby).</summary>
    public string? 房间名 { get; set; }

    /// <summary>Position; carried, never set by the client.</summary>
    [JsonConverter(typeof(LenientVector3Converter))]
    public Vector3 position { get; set; } = new(0, 0, 0);

    /// <summary>Rotation; carried, never set by the client.</summary>
    [JsonConverter(typeof(LenientVector3Converter))]
    public Vector3 rotation { get; set; } = new(0, 0, 0);

    /// <summary>Animator parameters; carried, never set by the client.</summary>
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public List<动作参数class?>? 动作同步参数表 { get; set; }

    /// <summary>Player ID.</summary>
    public string? _id { get; set; }
}
