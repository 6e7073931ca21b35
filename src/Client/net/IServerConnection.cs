using 序列化统一;

namespace QuizGame.Client.net;

/// <summary>Where a connection hands what arrives; called on the connection's own receiver threads.</summary>
public interface IConnectionReceiver
{
    /// <summary>One decoded message from the server.</summary>
    void OnMessage(TCP消息 message);

    /// <summary>One encoded real-time record from the accepted source.</summary>
    void OnRealtime(byte[] record);

    /// <summary>One voice message whose samples were read straight from the stream (its list argument is null), with the count of texts that were not numbers.</summary>
    void OnVoiceMessage(TCP消息 message, float[] samples, int unparsedSamples)
    {
        ArgumentNullException.ThrowIfNull(message);
        message.参数2 = VoicePayload.ToStrings(samples);
        OnMessage(message);
    }
}

/// <summary>
/// The link to the game server: messages out, messages and real-time records in. The game uses the socket link;
/// controller tests script the server through the in-memory link.
/// </summary>
public interface IServerConnection
{
    /// <summary>Connects and starts receiving; a failure is raised to the caller, and nothing is received then.</summary>
    void Open(IConnectionReceiver receiver);

    /// <summary>Writes one message whole; a broken link raises a socket error.</summary>
    void Send(TCP消息 message);

    /// <summary>
    /// Sends <paramref name="message"/>, which the caller has already framed whole as <paramref name="frame"/> and sends
    /// again unchanged (the lobby figure's upload, every half second): the frame is written as it is.
    /// </summary>
    void Send(TCP消息 message, byte[] frame) => Send(message);

    /// <summary>Writes one voice message whole, its list argument the payload of <paramref name="samples"/>; a broken link raises a socket error.</summary>
    void Send(TCP消息 message, ReadOnlySpan<float> samples)
    {
        ArgumentNullException.ThrowIfNull(message);
        message.参数2 = VoicePayload.ToStrings(samples);
        Send(message);
    }

    /// <summary>Ends the link; receiving stops, and what the link reports afterwards is silenced.</summary>
    void Close();

    /// <summary>Whether messages are still being received.</summary>
    bool IsReceiving { get; }

    /// <summary>The local port real-time datagrams arrive on; 0 for a link without one.</summary>
    int BoundUdpPort { get; }
}
