using QuizGame.Client.social;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;
using 序列化统一;

namespace QuizGame.Client.match;

/// <summary>Copies of the head template "玩家": one per player, named by the player's ID, showing avatar and nickname.</summary>
public static class PlayerHead
{
    /// <summary>The name of the inactive head template the copies are made from.</summary>
    public const string Template = "玩家";

    /// <summary>The nickname's size when it fits under the head.</summary>
    public const float NicknameFontSize = 36;

    /// <summary>A shown copy of <paramref name="template"/> under its parent for <paramref name="player"/>.</summary>
    public static GameObject Spawn(GameObject template, 公开信息 player)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(player);
        var head = template.Runtime.Instantiate(template, template.Parent);
        head.SetActive(true);
        head.GetComponent<show_HeadImage>()?.显示头像(player.头像链接, player.头衔, true);
        if (head.Find("昵称")?.GetComponent<Text>() is { } nickname)
        {
            // One line under the head: a long name shrinks rather than wrapping onto the row below or being cut.
            nickname.Value = player.昵称 ?? "";
            TextFit.FitLine(nickname, NicknameFontSize, 20);
        }
        head.Name = player._id ?? "";
        return head;
    }
}
