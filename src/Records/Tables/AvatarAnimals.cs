namespace 序列化统一;

/// <summary>
/// The animals the avatar pictures show, in the order of the picture list ("0" is the cat); the pictures after them
/// (robots, fruit) show no animal. A generated nickname names the animal of its avatar, or none.
/// </summary>
public static class AvatarAnimals
{
    /// <summary>The animal of each animal picture, by picture number.</summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        "小猫咪", "小狗狗", "小熊", "小兔子", "小熊猫", "小狐狸", "小猪", "小青蛙", "小老鼠", "小狮子",
        "小猫头鹰", "小企鹅", "小猴子", "小考拉", "小老虎",
    ];

    /// <summary>Pictures in the whole avatar list: the animals, then fifteen robots and fifteen fruit.</summary>
    public const int PictureCount = 45;

    /// <summary>What a nickname calls the player of picture <paramref name="picture"/>: its animal, or a plain word for a picture without one.</summary>
    public static string NounFor(int picture) =>
        picture >= 0 && picture < Names.Count ? Names[picture] : picture < 30 ? "机器人" : "小伙伴";
}
