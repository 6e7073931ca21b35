using System.Globalization;
using QuizGame.Client.voice;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.lobby.chat;

/// <summary>
/// The scroller of a chat page's messages: a clipped list whose <see cref="ScrollList.Content"/> stacks the bubbles,
/// the newest at the front. A bubble added while the player reads an older one leaves that one in view.
/// </summary>
public sealed class scroll_for_message : Component
{
    /// <summary>The list that scrolls; on the same object.</summary>
    public ScrollList? List => GetComponent<ScrollList>();

    /// <summary>Number of messages in the list.</summary>
    public int MessageCount => List?.Content?.ChildCount ?? 0;

    /// <summary>Puts a copy of <paramref name="template"/> at <paramref name="index"/> among the messages (0: the front) and returns it.</summary>
    public GameObject 增加一个消息(GameObject template, int index)
    {
        ArgumentNullException.ThrowIfNull(template);
        var content = List?.Content;
        int count = MessageCount;
        if (count > 0 && (index < 0 || index > count))
            Log.Error($"a message can go at 0 to {count.ToString(CultureInfo.InvariantCulture)}, not at {index.ToString(CultureInfo.InvariantCulture)}");
        else if (content?.GetComponent<StackLayout>() is null)
            Log.Error("the message list needs its content laid out automatically (a StackLayout on the content)");
        var message = Runtime.Instantiate(template, content ?? GameObject);
        message.SiblingIndex = Math.Clamp(index, 0, Math.Max(0, message.Parent!.ChildCount - 1));
        message.SetActive(true);
        return message;
    }
}

/// <summary>
/// The message list of a chat page: <see cref="生成一条消息"/> adds one bubble at the front, with one pagination
/// marker per message in the marker row.
/// </summary>
public sealed class scroll_for_message_control : Component, IMessageList
{
    /// <summary>The row the markers go into.</summary>
    public GameObject? 分页 { get; set; }
    /// <summary>Template of one marker (a child of the row, hidden).</summary>
    public GameObject? 分页标记 { get; set; }

    /// <summary>Markers made so far.</summary>
    public int MarkerCount { get; private set; }

    /// <summary>Adds a copy of <paramref name="消息"/> at the front of the list, and a marker for it, and returns the copy.</summary>
    public GameObject 生成一条消息(GameObject 消息)
    {
        ArgumentNullException.ThrowIfNull(消息);
        var scroller = GetComponent<scroll_for_message>() ?? GameObject.AddComponent<scroll_for_message>();
        if (分页 is not null && 分页标记 is not null)
        {
            var marker = Runtime.Instantiate(分页标记, 分页);
            marker.LocalEulerAngles = default;
            // Markers sit side by side, one marker's width apart, from the row's own place.
            marker.LocalPosition = 分页标记.LocalPosition with { X = 分页标记.LocalX + 分页标记.Size.X * (scroller.MessageCount + 1) };
            marker.SetActive(true);
            MarkerCount++;
        }
        return scroller.增加一个消息(消息, 0);
    }
}
