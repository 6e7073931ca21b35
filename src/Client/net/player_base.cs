using System.Collections;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;
using 序列化统一;
using NumVector3 = System.Numerics.Vector3;

namespace QuizGame.Client.net;

/// <summary>
/// One character in a match. Other players' moves reach it as skill and command messages and as real-time records;
/// the match modes derive from it and override what they need.
/// </summary>
public class player_base : Component
{
    /// <summary>Character number.</summary>
    public int 编号 { get; set; } = 1;
    public int 生命值 { get; set; } = 100;
    public int 最大生命值 { get; set; } = 100;
    public int 法力值 { get; set; } = 100;
    public int 最大法力值 { get; set; } = 100;
    /// <summary>Ordinal of the spawned character.</summary>
    public int 生成的角色序数 { get; set; } = 1;
    public bool 存活 { get; set; } = true;
    /// <summary>This character's camp; "-1" for none.</summary>
    public string 该角色的阵营 { get; set; } = "-1";
    /// <summary>On-screen joystick of the scene, if any.</summary>
    public GameObject? Joystick { get; set; }
    /// <summary>Action button of the scene, if any.</summary>
    public GameObject? button { get; set; }

    /// <summary>The network client of this component's game.</summary>
    protected NetClient Net => NetClient.Of(Runtime);

    /// <summary>After <paramref name="delay"/> real seconds, publishes this character's world position and rotation once.</summary>
    public virtual IEnumerator 上传人物的UDP数据供同步(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        Log.Message("已上传一个我的UDP");
        Net.房间udp同步(true, GameObject.Position, GameObject.EulerAngles);
    }

    /// <summary>Hook run when the character is created.</summary>
    public virtual void 生成角色() { }

    /// <summary>Applies a received real-time record: world position and rotation.</summary>
    public virtual void 同步一个UDP网络信号(net_info record)
    {
        ArgumentNullException.ThrowIfNull(record);
        GameObject.Position = ToNumerics(record.position);
        GameObject.EulerAngles = ToNumerics(record.rotation);
    }

    /// <summary>A generic operation; nothing by default.</summary>
    public virtual void 一个操作() { }

    /// <summary>A skill of the character's player; nothing by default.</summary>
    public virtual void 技能(string? 参数) { }

    /// <summary>A command of the character's player; nothing by default.</summary>
    public virtual void 指令(string? 参数) { }

    /// <summary>A wire vector as an engine vector; a missing one is zero.</summary>
    protected static NumVector3 ToNumerics(Vector3? v) => v is null ? NumVector3.Zero : new NumVector3(v.x, v.y, v.z);
}
