using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.lobby.friends;

/// <summary>The sheets of the friend envelope and the one in view; a swipe on the envelope turns them.</summary>
public sealed class get_freind_info : Component
{
    /// <summary>The envelope's sheets, the first sheet first.</summary>
    public List<GameObject> paper { get; } = [];

    /// <summary>The sheet in view.</summary>
    public int 当前页码 { get; set; }

    /// <summary>The pager that slides the sheets; set by the scene.</summary>
    public HorizontalPager? Pager { get; set; }

    /// <summary>Shows sheet <paramref name="sheet"/>.</summary>
    public void 翻到(int sheet)
    {
        当前页码 = Math.Clamp(sheet, 0, Math.Max(0, paper.Count - 1));
        Pager?.GoTo(当前页码);
    }

    protected override void Update()
    {
        if (Pager is { } pager) 当前页码 = pager.CurrentPanel;
    }
}
