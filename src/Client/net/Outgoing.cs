using 序列化统一;

namespace QuizGame.Client.net;

/// <summary>
/// The senders: each builds a fresh message, fills its members in one fixed way, and writes it on the link.
/// The operation kind and name are always copied unchanged; net_info stays null except for the real-time packet.
/// </summary>
public sealed partial class NetClient
{
    private void Send(TCP_opration 操作类型, string? 操作名称, string? sender, string? receiver, string? 参数1, string?[]? 参数2, byte[]? netInfo = null) =>
        SendMessage(new TCP消息
        {
            发出消息的ID = sender,
            接收消息的ID = receiver,
            操作类型 = 操作类型,
            操作名称 = 操作名称,
            参数1 = 参数1,
            参数2 = 参数2,
            net_info = netInfo,
        });

    /// <summary>Plain: sender and receiver are the own ID, parameter 1 is "".</summary>
    public void 上传TCP操作(TCP_opration 操作类型, string? 操作名称) =>
        Send(操作类型, 操作名称, OwnId, OwnId, "", null);

    /// <summary>Text: sender and receiver are the own ID, parameter 1 is the given string.</summary>
    public void 上传TCP操作(TCP_opration 操作类型, string? 操作名称, string? 参数1) =>
        Send(操作类型, 操作名称, OwnId, OwnId, 参数1, null);

    /// <summary>Full record: sender and receiver are the record's ID, parameter 1 its JSON.</summary>
    public void 上传TCP操作(TCP_opration 操作类型, string? 操作名称, 全部信息 Data) =>
        Send(操作类型, 操作名称, Data._id, Data._id, JsonRecords.ToJson(Data), null);

    /// <summary>Public record: sender and receiver are the record's ID, parameter 1 its JSON.</summary>
    public void 上传TCP操作(TCP_opration 操作类型, string? 操作名称, 公开信息 data) =>
        Send(操作类型, 操作名称, data._id, data._id, JsonRecords.ToJson(data), null);

    /// <summary>Public record to a receiver: sender is the record's ID.</summary>
    public void 上传TCP操作(TCP_opration 操作类型, string? 操作名称, string? 接收消息的ID, 公开信息 data) =>
        Send(操作类型, 操作名称, data._id, 接收消息的ID, JsonRecords.ToJson(data), null);

    /// <summary>Number to a receiver: parameter 1 is the number's JSON.</summary>
    public void 上传TCP操作(TCP_opration 操作类型, string? 操作名称, string? 接收消息的ID, int 数字) =>
        Send(操作类型, 操作名称, OwnId, 接收消息的ID, JsonRecords.ToJson(数字), null);

    /// <summary>Room: receiver "", parameter 1 the room record's JSON.</summary>
    public void 上传TCP操作(TCP_opration 操作类型, string? 操作名称, 房间信息 roomdata) =>
        Send(操作类型, 操作名称, OwnId, "", JsonRecords.ToJson(roomdata), null);

    /// <summary>List: receiver "", parameter 1 "", parameter 2 the IDs (an empty list gives an empty array).</summary>
    public void 上传TCP操作(TCP_opration 操作类型, string? 操作名称, IReadOnlyCollection<string> 队伍里的玩家们) =>
        Send(操作类型, 操作名称, OwnId, "", "", [.. 队伍里的玩家们]);

    /// <summary>To an observer: receiver the observer, parameter 1 the given string.</summary>
    public void 上传TCP操作给观察者(TCP_opration 操作类型, string? 操作名称, string? 接收消息的ID, string? 参数1) =>
        Send(操作类型, 操作名称, OwnId, 接收消息的ID, 参数1, null);

    /// <summary>Match result: receiver and parameter 1 null, parameter 2 the winners.</summary>
    public void 上传一个比赛结果(TCP_opration 操作类型, string? 操作名称, IReadOnlyCollection<string> 获胜的玩家列表) =>
        Send(操作类型, 操作名称, OwnId, null, null, [.. 获胜的玩家列表]);

    /// <summary>Voice with a list: parameter 1 the list's JSON, parameter 2 the samples.</summary>
    public void 上传语音操作(TCP_opration 操作类型, string? 操作名称, string? 接收消息的ID, List<string> data, string?[] 语音消息) =>
        Send(操作类型, 操作名称, OwnId, 接收消息的ID, JsonRecords.ToJson(data), 语音消息);

    /// <summary>Voice with a public record: parameter 1 the record's JSON, parameter 2 the samples.</summary>
    public void 上传语音操作(TCP_opration 操作类型, string? 操作名称, string? 接收消息的ID, 公开信息 data, string?[] 语音消息) =>
        Send(操作类型, 操作名称, OwnId, 接收消息的ID, JsonRecords.ToJson(data), 语音消息);

    /// <summary>Voice with a list, from the recording: the first <paramref name="count"/> samples are formatted and sent on a worker thread.</summary>
    public Task 上传语音操作(TCP_opration 操作类型, string? 操作名称, string? 接收消息的ID, List<string> data, float[] 语音消息, int count) =>
        SendVoiceMessage(VoiceMessage(操作类型, 操作名称, 接收消息的ID, JsonRecords.ToJson(data)), 语音消息, count);

    /// <summary>Voice with a public record, from the recording: the first <paramref name="count"/> samples are formatted and sent on a worker thread.</summary>
    public Task 上传语音操作(TCP_opration 操作类型, string? 操作名称, string? 接收消息的ID, 公开信息 data, float[] 语音消息, int count) =>
        SendVoiceMessage(VoiceMessage(操作类型, 操作名称, 接收消息的ID, JsonRecords.ToJson(data)), 语音消息, count);

    private TCP消息 VoiceMessage(TCP_opration 操作类型, string? 操作名称, string? 接收消息的ID, string 参数1) => new()
    {
        发出消息的ID = OwnId,
        接收消息的ID = 接收消息的ID,
        操作类型 = 操作类型,
        操作名称 = 操作名称,
        参数1 = 参数1,
    };

    /// <summary>A real-time record carried over TCP: receiver the room, parameter 1 the team leader's ID.</summary>
    public void 上传TCPCUDP包(TCP_opration 操作类型, string? 操作名称, string? 房间名, string? 队长ID, byte[] net_info) =>
        Send(操作类型, 操作名称, OwnId, 房间名, 队长ID, null, net_info);

    /// <summary>Sends the empty skill message; it closes nothing.</summary>
    public void close_c() => 上传TCP操作(TCP_opration.技能, "");
}
