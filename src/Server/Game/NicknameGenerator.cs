namespace QuizGame.Server.Game;

/// <summary>Friendly generated nicknames such as "勇敢的小熊猫".</summary>
internal static class NicknameGenerator
{
    private static readonly string[] Adjectives =
    [
        "勇敢的", "快乐的", "聪明的", "可爱的", "机灵的", "认真的", "活泼的", "温柔的", "淘气的", "好奇的",
        "勤劳的", "开心的", "闪亮的", "神奇的", "安静的", "热情的", "爱笑的", "飞快的", "细心的", "大胆的",
    ];

    private static readonly string[] Animals =
    [
        "小熊猫", "小兔子", "小海豚", "小企鹅", "小松鼠", "小狐狸", "小老虎", "小猫咪", "小鹦鹉", "小考拉",
        "小刺猬", "小鲸鱼", "小骆驼", "小蜜蜂", "小海龟", "小斑马", "小狮子", "小鸭子", "小猴子", "小鹿",
    ];

    /// <summary>An animal alone, such as "小企鹅", for names that carry a prefix and must stay short.</summary>
    public static string Animal(Random random) => Animals[random.Next(Animals.Length)];

    /// <summary>A new nickname.</summary>
    public static string Next(Random random) => Adjectives[random.Next(Adjectives.Length)] + Animals[random.Next(Animals.Length)];
}
