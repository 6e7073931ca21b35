namespace QuizGame.Client.lobby.chat;

/// <summary>The names the chat controllers and the lobby scene agree on.</summary>
public static class ChatPaths
{
    /// <summary>The public chat box, its message list and the button that shows it.</summary>
    public const string ChatBox = "聊天框", Messages = "消息列表", ChatButton = "聊天按钮";

    /// <summary>The parent of private pages, the page template, its title and its back button.</summary>
    public const string PrivatePages = "私聊列表", PrivatePage = "好友私聊", Title = "标题", Back = "返回上个页面";

    /// <summary>The shade a private page lays over the lobby.</summary>
    public const string Dim = "遮罩";

    /// <summary>The chat box's card and the hint it shows while no clip has come.</summary>
    public const string Card = "卡片", EmptyHint = "空提示";

    /// <summary>Inside a message list: the stacked content; beside it the row of markers and the marker template.</summary>
    public const string Content = "Content", Markers = "分页", Marker = "分页标记";
}
