using 序列化统一;

namespace QuizGame.Server.Game;

/// <summary>Friendly generated nicknames such as "勇敢的小熊猫".</summary>
internal static class NicknameGenerator
{
    private static readonly string[] Adjectives =
    [
        "勇敢的", "快乐的", "聪明的", "可爱的", "机灵的", "认真的", "活泼的", "温柔的", "淘气的", "好奇的",
        "勤劳的", "开心的", "闪亮的", "神奇的", "安静的", "热情的", "爱笑的", "飞快的", "细心的", "大胆的",
    ];

    /// <summary>A new nickname for the player of avatar picture <paramref name="picture"/>: it names the animal the picture shows, or none.</summary>
    public static string For(int picture, Random random) => Adjectives[random.Next(Adjectives.Length)] + AvatarAnimals.NounFor(picture);
}
