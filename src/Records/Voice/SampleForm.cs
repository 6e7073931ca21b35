namespace 序列化统一;

/// <summary>How a TCP message's list argument is read.</summary>
internal enum SampleForm
{
    /// <summary>As strings.</summary>
    Strings,

    /// <summary>As voice samples.</summary>
    Samples,

    /// <summary>As voice samples when the message is a voice message, else as strings.</summary>
    SamplesOfVoiceMessages,
}
