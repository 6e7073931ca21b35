namespace QuizGame.Client.lobby.chat;

/// <summary>The names the chat controllers and the lobby scene agree on.</summary>
public static class ChatPaths
{
    /// <summary>The public chat box and its message list.</summary>
    public const string ChatBox = "聊天框", Messages = "消息列表";

    /// <summary>The parent of private pages, the page template and its back button.</summary>
    public const string PrivatePages = "私聊列表", PrivatePage = "好友私聊", Back = "返回上个页面";
}
