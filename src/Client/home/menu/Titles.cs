namespace QuizGame.Client.home.menu;

/// <summary>The collectable titles and the text each shows in the activation box. The effects are descriptions only.</summary>
public static class Titles
{
    /// <summary>The title every new player starts with; its text warns instead of describing.</summary>
    public const string Innocent = "天真无邪";

    /// <summary>The seven titles in library order, with their texts.</summary>
    public static readonly IReadOnlyList<(string Title, string Content)> All =
    [
        ("万箭齐发", "我方所有射手单位在整场比赛中,体力恢复速度加倍"),
        ("势如破竹", "我方所有近战单位在造成伤害时,可忽略四分之一的防御力"),
        ("工匠大师", "我方工匠在建造任意建筑时速度提升一倍"),
        ("战争使者", "我方所有战斗单位在整场比赛中,生命值提升5%,防御力提升5%,杀伤力提升5%"),
        ("治愈之手", "我方所有治疗单位的治疗技能效果提升25%"),
        ("迅捷如风", "我方所有角色在整场比赛中,任意移动速度均提升5%"),
        (Innocent, "无法激活天真无邪,强行激活会导致丢失所有其余已获得的头衔,确认要继续执行吗"),
    ];

    /// <summary>The text of <paramref name="title"/>; empty for a title not in the table.</summary>
    public static string ContentOf(string? title)
    {
        foreach (var (t, content) in All)
            if (t == title) return content;
        return "";
    }
}
