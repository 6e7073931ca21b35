// The record classes exactly as the game server declares them: public fields in wire order, so the
// reference serializer lays them out the way the server does.
#pragma warning disable CA1051, CA1707, CA1711, CA1716, CA1720, CA2235, IDE1006
using System;
using System.Collections.Generic;

namespace 序列化统一
{
    [Serializable]
    public class TCP消息
    {
        public string 发出消息的ID;
        public string 接收消息的ID;
        public TCP_opration 操作类型;
        public string 操作名称;
        public string 参数1;
        public string[] 参数2;
        /// <summary>
        /// Holds the bytes of a net_info serialized on its own, so it stays opaque while the
        /// message itself is read.
        /// </summary>
        public byte[] net_info;
    }

    [Serializable]
    public class net_info
    {
        public bool 是角色同步;
        /// <summary>
        /// A new record starts with zero vectors for position and rotation, while Velocity stays
        /// null until it is assigned.
        /// </summary>
        public Vector3 position = new Vector3(0, 0, 0);
        public Vector3 rotation = new Vector3(0, 0, 0);
        public Vector3 Velocity;
        public string _id;
        public string 房间名 = "";
        /// <summary>
        /// A record that never sets these two fields sends 999999, not 0.
        /// </summary>
        public int 生命值同步 = 999999;
        public int 法力值同步 = 999999;
        public int 玩家的第几个角色;
        public List<动作参数class> 动作同步参数表;
        public bool 答错暂停状态;
        public int 完成题数;
        public bool 在单人挑战中已获胜;
        public string 头像链接;
        public string 头衔;
        public string 阵营;
        public string 昵称;
        public string 队长ID;
        public Queue<Vector3> V3列表;
    }

    [Serializable]
    public class Vector3
    {
        public float x;
        public float y;
        public float z;

        public Vector3(float x, float y, float z)
        {
            this.x = x;
            this.y = y;
            this.z = z;
        }
    }

    [Serializable]
    public class 动作参数class
    {
        public string 动作参数名;
        public AnimatorControllerParameterType 类型;
        /// <summary>
        /// Because the field is declared as object, the stream has to carry the type of the value
        /// as well as the value.
        /// </summary>
        public object 值;
    }
}

/// <summary>
/// Declared outside the namespace, so its type name has no 序列化统一 prefix; moving it inside would
/// change the name in the stream.
/// </summary>
[Serializable]
public class 一条对话
{
    public bool 我发出的消息;
    public float[] 一条消息;
    public string 头像链接;
    public string 头衔;
    public string 录制时间;
}
