using System.Collections;
using System.Diagnostics.CodeAnalysis;
using QuizGame.Client.net;
using QuizGame.Engine.Timing;
using 序列化统一;
using NumVector3 = System.Numerics.Vector3;

namespace QuizGame.Client.match.race;

/// <summary>
/// A racer's character. Mine publishes its position every tenth of a second; an opponent's eases towards the position
/// its player last published, and routes its player's race messages and defeat to the race controller.
/// </summary>
[SuppressMessage("Naming", "CA1707", Justification = "Component and member names are the game's own.")]
public sealed class ball_control : player_base
{
    /// <summary>Share of the way to the synced position an opponent's character covers each frame.</summary>
    public const float Easing = 0.1f;

    /// <summary>The push a "向右推" or "向左推" skill applies to every point of the soft body, before the factor.</summary>
    public static readonly NumVector3 SkillPush = new(3.81f, 3.1f, 0);

    /// <summary>Factor of every push.</summary>
    public const float PushFactor = 78;

    /// <summary>The character's local position, refreshed every frame.</summary>
    public NumVector3 位置 { get; private set; }

    /// <summary>Where the opponent's player last said this character is.</summary>
    public NumVector3 对方玩家同步位置 { get; set; }

    /// <summary>The controller race events go to; the scene's object tagged "control" when unset.</summary>
    public IRaceEvents? Controller { get; set; }

    protected override void Awake() => 位置 = GameObject.LocalPosition;

    protected override void Update() => 位置 = GameObject.LocalPosition;

    protected override void LateUpdate()
    {
        if (GameObject.Name != RacePaths.OpponentName) return;
        GameObject.LocalPosition = NumVector3.Lerp(GameObject.LocalPosition, 对方玩家同步位置, Easing);
    }

    /// <summary>Every <paramref name="delay"/> real seconds, publishes this character's local position; runs until the character goes.</summary>
    public override IEnumerator 上传人物的UDP数据供同步(float delay)
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(delay);
            Log.Message("上传人物的udp");
            try { Net.房间udp同步(true, 位置, NumVector3.Zero); }
            catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException or IOException) { Log.Exception(e); }
        }
    }

    /// <summary>The opponent's published position: the character eases towards it.</summary>
    public override void 同步一个UDP网络信号(net_info record)
    {
        ArgumentNullException.ThrowIfNull(record);
        对方玩家同步位置 = ToNumerics(record.position);
    }

    /// <summary>A push of the character's player, or its defeat.</summary>
    public override void 技能(string? 参数)
    {
        Log.Message(参数 ?? "");
        switch (参数)
        {
            case "向右推":
            case "向左推":
                GetComponent<QuizGame.Engine.Audio.AudioSource>()?.Play();
                float x = 参数 == "向右推" ? SkillPush.X : -SkillPush.X;
                GetComponent<SoftBody>()?.AddForce(new NumVector3(x, SkillPush.Y, 0) * PushFactor);
                break;
            case "水果" or "错误" or "炸弹":
                Events()?.胜利流程(参数, this);
                break;
        }
    }

    /// <summary>A race message of the character's player: a fruit it threw or a question it answered.</summary>
    public override void 指令(string? 参数)
    {
        if (!JsonRecords.TryFromJson(参数, out 球球赛? message, out string? error) || message is null)
        {
            Log.Warning($"a race message does not read ({error ?? "null"}); ignored");
            return;
        }
        Log.Message(message.类型.ToString());
        switch (message.类型)
        {
            case 球球赛枚举.生成一个水果:
                Events()?.生成一个水果(message.x, message.波数);
                break;
            case 球球赛枚举.答出一道题:
                Events()?.对方答出一个题(message.对方玩家公开信息, message.速度, this);
                break;
        }
    }

    private IRaceEvents? Events() => Controller ?? Runtime.FindWithTag("control")?.GetComponent<IRaceEvents>();
}

/// <summary>What an opponent's character passes on to the race controller.</summary>
public interface IRaceEvents
{
    /// <summary>The opponent threw a fruit at offset <paramref name="x"/> falling at <paramref name="波数"/>.</summary>
    void 生成一个水果(float x, float 波数);

    /// <summary>The opponent answered a question; a bomb falls at <paramref name="速度"/>.</summary>
    void 对方答出一个题(公开信息? player, float 速度, ball_control from);

    /// <summary>The opponent lost, by <paramref name="name"/>: "水果", "炸弹" or "错误".</summary>
    void 胜利流程(string name, ball_control from);
}
