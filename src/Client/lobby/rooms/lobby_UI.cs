using System.Diagnostics.CodeAnalysis;
using QuizGame.Engine.Scenes;

namespace QuizGame.Client.lobby.rooms;

/// <summary>What the create-room and join-room panels share: their scene references, set by the scene.</summary>
[SuppressMessage("Naming", "CA1707", Justification = "Component names are the game's own.")]
public abstract class lobby_UI : Component
{
    /// <summary>The map choice.</summary>
    public GameObject? 地图 { get; set; }
    /// <summary>The observe option.</summary>
    public GameObject? 观察选项 { get; set; }
    /// <summary>The observer button.</summary>
    public GameObject? 观察者按钮 { get; set; }
    /// <summary>The random join button.</summary>
    public GameObject? 随机加入按钮 { get; set; }
    /// <summary>The category label.</summary>
    public GameObject? 分类标签 { get; set; }
    /// <summary>The team ticket.</summary>
    public GameObject? 组队券 { get; set; }
    /// <summary>Pulling friends into the group.</summary>
    public GameObject? 拉好友进组 { get; set; }
    /// <summary>The create-room part.</summary>
    public GameObject? 创建房间 { get; set; }
    /// <summary>Which team to join.</summary>
    public GameObject? 加入哪个队 { get; set; }
    /// <summary>The object carrying the lobby controller.</summary>
    public GameObject? 网络件 { get; set; }
    /// <summary>The observable switch.</summary>
    public ToggleSwitch? toggle_可观察 { get; set; }
    /// <summary>The snow map switch.</summary>
    public ToggleSwitch? 雪地t { get; set; }
    /// <summary>The desert map switch.</summary>
    public ToggleSwitch? 沙漠t { get; set; }
    /// <summary>The forest map switch.</summary>
    public ToggleSwitch? 树林t { get; set; }

    /// <summary>Shows or hides each of <paramref name="objects"/>; absent ones are skipped.</summary>
    protected static void Show(bool shown, params GameObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(shown);
    }
}
