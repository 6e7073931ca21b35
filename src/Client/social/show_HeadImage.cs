using System.Globalization;
using QuizGame.Client.startup;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.social;

/// <summary>An avatar slot: shows the built-in picture for a player's avatar number on the slot's image.</summary>
public sealed class show_HeadImage : Component
{
    /// <summary>Tag of the one scene object that holds the built-in pictures.</summary>
    public const string ListTag = "头像列表";

    /// <summary>Highest picture index an avatar number maps to.</summary>
    public const int LastPicture = 44;

    /// <summary>The last link shown; carried for callers, it changes nothing on screen.</summary>
    public string url { get; set; } = "";

    /// <summary>The last title passed in; no title frame is drawn.</summary>
    public string 头衔 { get; set; } = "";

    /// <summary>Shows the picture for <paramref name="头像链接"/>; the title and the frame flag do not change the picture.</summary>
    public void 显示头像(string? 头像链接, string? 头衔, bool 需要边框)
    {
        if (edition.版本 < 1.0f) return;
        url = 头像链接 ?? "";
        this.头衔 = 头衔 ?? "";
        if (PictureIndex(头像链接) is not { } index) return;
        var list = Runtime.FindWithTag(ListTag)?.GetComponent<head_imagelist>()?.头像列表;
        if (list is null || index >= list.Count) return;
        if (GetComponent<Image>() is { } image) image.Sprite = list[index];
    }

    /// <summary>
    /// The picture index of an avatar number: 0 to 43 as they are, larger numbers halved and capped at 44.
    /// Null for a link that is not a decimal integer or that is negative: the slot then keeps its picture.
    /// </summary>
    public static int? PictureIndex(string? 头像链接)
    {
        if (!long.TryParse(头像链接, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v)) return null;
        if (v > 43) v = Math.Clamp(v / 2, 0, LastPicture);
        return v < 0 ? null : (int)v;
    }
}
