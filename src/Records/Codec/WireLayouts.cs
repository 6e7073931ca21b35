namespace 序列化统一;

/// <summary>The class declarations of the wire records, member for member as the game server declares them.</summary>
internal static class WireLayouts
{
    public const string Library = "序列化统一, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    // The game server runs on a runtime whose queue lives in this library; its name is part of the contract.
    public const string SystemLibrary = "System, Version=4.0.0.0, Culture=neutral, PublicKeyToken=7cec85d7bea7798e";

    public const string Namespace = "序列化统一.";

    public const string ActionListType =
        "System.Collections.Generic.List`1[[序列化统一.动作参数class, " + Library + "]]";

    public const string VectorQueueType =
        "System.Collections.Generic.Queue`1[[序列化统一.Vector3, " + Library + "]]";

    public static readonly NrbfClassLayout OperationEnum = EnumLayout(Namespace + "TCP_opration");

    public static readonly NrbfClassLayout ParameterTypeEnum = EnumLayout(Namespace + "AnimatorControllerParameterType");

    public static readonly NrbfClassLayout TcpMessage = new(Namespace + "TCP消息", Library,
    [
        NrbfMember.String("发出消息的ID"),
        NrbfMember.String("接收消息的ID"),
        NrbfMember.Class("操作类型", OperationEnum.TypeName, Library),
        NrbfMember.String("操作名称"),
        NrbfMember.String("参数1"),
        NrbfMember.StringArray("参数2"),
        NrbfMember.PrimitiveArray("net_info", NrbfPrimitive.Byte),
    ]);

    public static readonly NrbfClassLayout Vector = new(Namespace + "Vector3", Library,
        [NrbfMember.Single("x"), NrbfMember.Single("y"), NrbfMember.Single("z")]);

    public static readonly NrbfClassLayout NetInfo = new(Namespace + "net_info", Library,
    [
        NrbfMember.Boolean("是角色同步"),
        NrbfMember.Class("position", Vector.TypeName, Library),
        NrbfMember.Class("rotation", Vector.TypeName, Library),
        NrbfMember.Class("Velocity", Vector.TypeName, Library),
        NrbfMember.String("_id"),
        NrbfMember.String("房间名"),
        NrbfMember.Int32("生命值同步"),
        NrbfMember.Int32("法力值同步"),
        NrbfMember.Int32("玩家的第几个角色"),
        NrbfMember.SystemClass("动作同步参数表", ActionListType),
        NrbfMember.Boolean("答错暂停状态"),
        NrbfMember.Int32("完成题数"),
        NrbfMember.Boolean("在单人挑战中已获胜"),
        NrbfMember.String("头像链接"),
        NrbfMember.String("头衔"),
        NrbfMember.String("阵营"),
        NrbfMember.String("昵称"),
        NrbfMember.String("队长ID"),
        NrbfMember.Class("V3列表", VectorQueueType, SystemLibrary),
    ]);

    public static readonly NrbfClassLayout ActionParameter = new(Namespace + "动作参数class", Library,
    [
        NrbfMember.String("动作参数名"),
        NrbfMember.Class("类型", ParameterTypeEnum.TypeName, Library),
        NrbfMember.Object("值"),
    ]);

    public static readonly NrbfClassLayout ActionList = new(ActionListType, null,
    [
        NrbfMember.Class("_items", ActionParameter.TypeName + "[]", Library),
        NrbfMember.Int32("_size"),
        NrbfMember.Int32("_version"),
    ]);

    public static readonly NrbfClassLayout VectorQueue = new(VectorQueueType, SystemLibrary,
    [
        NrbfMember.Class("_array", Vector.TypeName + "[]", Library),
        NrbfMember.Int32("_head"),
        NrbfMember.Int32("_tail"),
        NrbfMember.Int32("_size"),
        NrbfMember.Int32("_version"),
    ]);

    private static NrbfClassLayout EnumLayout(string typeName) =>
        new(typeName, Library, [NrbfMember.Int32("value__")]);
}
