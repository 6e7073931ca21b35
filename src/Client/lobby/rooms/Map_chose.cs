using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using QuizGame.Engine.Scenes;
using Vector3 = System.Numerics.Vector3;

namespace QuizGame.Client.lobby.rooms;

/// <summary>One of the three map pictures ("树林", "沙漠", "雪地"): a press moves the choice on, the chosen one shows larger.</summary>
[SuppressMessage("Naming", "CA1707", Justification = "Component names are the game's own.")]
public sealed class Map_chose : Component
{
    /// <summary>Scale of the chosen map's picture.</summary>
    public const float ChosenScale = 1.3f;

    private static readonly string[] ByFlag = ["", "树林", "沙漠", "雪地"];

    /// <summary>The chosen map: 1 forest, 2 desert, 3 snow; 0 before the first press.</summary>
    public int chose_flag { get; set; }

    /// <summary>Moves the choice to the next map.</summary>
    public void 更换一个地图()
    {
        Log.Message(chose_flag.ToString(CultureInfo.InvariantCulture));
        chose_flag++;
    }

    protected override void Update()
    {
        if (chose_flag == 4) chose_flag = 1;
        bool chosen = chose_flag is >= 1 and <= 3 && ByFlag[chose_flag] == GameObject.Name;
        GameObject.LocalScale = new Vector3(chosen ? ChosenScale : 1);
    }

    /// <summary>Does nothing.</summary>
    public void enter_scale()
    {
    }

    /// <summary>Does nothing.</summary>
    public void leave_scale()
    {
    }
}
