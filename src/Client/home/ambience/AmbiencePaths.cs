namespace QuizGame.Client.home.ambience;

/// <summary>The names the ambience components and their scene content agree on; paths are relative to the backdrop.</summary>
public static class AmbiencePaths
{
    /// <summary>The backdrop under the canvas, behind everything else.</summary>
    public const string Backdrop = "背景";

    /// <summary>The sky picture and the stars shown with it at night.</summary>
    public const string Sky = "天空", Stars = "天空/星星", Haze = "天空/雾";

    /// <summary>The sun and the moon, each on a pivot that turns with the time of day, and their two reference turns.</summary>
    public const string DayLight = "Day_light", NightLight = "Night_light", MorningTurn = "清晨初始", EveningTurn = "傍晚初始";

    /// <summary>The shooting stars, and the warm light of dawn and dusk that the lighting switches off.</summary>
    public const string Meteors = "流星", ColourLight = "变色光";

    /// <summary>The cat on the grass, and its three poses.</summary>
    public const string Cat = "小猫", Walk = "走路", Idle1 = "闲置1", Idle2 = "闲置2";
}
