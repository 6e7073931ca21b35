namespace QuizGame.Client.lobby.chat;

/// <summary>The names the chat controllers and the lobby scene agree on.</summary>
public static class ChatPaths
{
    /// <summary>The public chat box, its message list, and the chat page's card of instructions it shows while empty.</summary>
    public const string ChatBox = "聊天框", Messages = "消息列表", Instructions = "说明";

    /// <summary>The parent of private pages, the page template, its title and its back button.</summary>
    public const string PrivatePages = "私聊列表", PrivatePage = "好友私聊", Title = "标题", Back = "返回上个页面";

    /// <summary>The shade a private page lays over the lobby.</summary>
    public const string Dim = "遮罩";

    /// <summary>Inside a message list: the stacked content; beside it the row of markers and the marker template.</summary>
    public const string Content = "Content", Markers = "分页", Marker = "分页标记";
}
