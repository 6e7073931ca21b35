using System.Collections;
using QuizGame.Client.net;
using QuizGame.Client.social;
using QuizGame.Engine.Audio;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;
using QuizGame.Engine.UI;
using Vector3 = System.Numerics.Vector3;

namespace QuizGame.Client.lobby.teams;

/// <summary>
/// The create-team button: pressed, it punches, turns green, rounds its corners step by step and flies up and away, then
/// the team row shows in its place. It also opens and folds the team page, whose buttons follow whether there is a team.
/// </summary>
public sealed class Create_Team : Component
{
    /// <summary>Seconds before the flight starts and before the team row replaces the button.</summary>
    public const float LaunchDelay = 0.07f, TransformDelay = 0.95f;

    /// <summary>The green the button turns while it flies: (0.6509804, 0.9137255, 0.6862745) in bytes.</summary>
    public static readonly Rgba FlightColour = new(166, 233, 175);

    /// <summary>The corners are growing.</summary>
    public bool 弹跳 { get; set; }
    /// <summary>Current corner radius.</summary>
    public int 初始圆角 { get; set; } = 15;
    /// <summary>The button is flying.</summary>
    public bool 发射 { get; set; }
    /// <summary>Current upward step of the flight.</summary>
    public float v { get; set; } = 80;
    /// <summary>Change of <see cref="v"/> per physics step.</summary>
    public float a { get; set; } = -3.5f;
    /// <summary>The team row shown after the flight; child "队长" shows the player.</summary>
    public GameObject? 房间里的玩家 { get; set; }
    /// <summary>The team page: children "创建队伍" and "离开队伍", a sound for opening and one for folding.</summary>
    public GameObject? 队伍页面 { get; set; }
    /// <summary>The public record button.</summary>
    public GameObject? 语音输入按钮 { get; set; }
    /// <summary>The team page is open.</summary>
    public bool 页面已打开 { get; set; }

    private NetClient Net => NetClient.Of(Runtime);

    private Vector3 _home;
    private Rgba _colour;

    protected override void Awake()
    {
        _home = GameObject.LocalPosition;
        _colour = GetComponent<Image>()?.Color ?? Rgba.White;
    }

    // Shown again after a team ended: back in its place, square-cornered and orange, ready for the next team.
    protected override void OnEnable()
    {
        弹跳 = false;
        发射 = false;
        初始圆角 = 15;
        v = 80;
        Runtime.Tweens.Kill(GameObject);
        GameObject.LocalPosition = _home;
        GameObject.LocalScale = Vector3.One;
        if (GetComponent<Image>() is { } image)
        {
            Runtime.Tweens.Kill(image);
            image.Color = _colour;
            image.Corners = Radii.All(初始圆角);
        }
    }

    /// <summary>Bound to the button: starts the punch, the colour, the flight and the change into the team row.</summary>
    public void 生成一个队伍UI动画()
    {
        Runtime.Tweens.PunchScale(GameObject, new Vector3(3, 3, 3), 0.2f, vibrato: 3, elasticity: 1);
        弹跳 = true;
        if (GetComponent<Image>() is { } image) Runtime.Tweens.Color(image, FlightColour, 0.8f);
        StartCoroutine(change_to_the_circle(LaunchDelay));
        StartCoroutine(变形(TransformDelay));
    }

    /// <summary>Starts the flight after <paramref name="time"/> real seconds.</summary>
    public IEnumerator change_to_the_circle(float time)
    {
        yield return new WaitForSecondsRealtime(time);
        发射 = true;
    }

    /// <summary>After <paramref name="time"/> real seconds shows the team row with the player as captain and hides the button.</summary>
    public IEnumerator 变形(float time)
    {
        yield return new WaitForSecondsRealtime(time);
        房间里的玩家?.SetActive(true);
        if (语音输入按钮 is { } record) Runtime.Tweens.MoveLocalY(record, TeamOperations.RecordButtonTeamY, 0.5f);
        var me = Net.我的个人信息;
        房间里的玩家?.Find(TeamPaths.Captain)?.GetComponent<show_HeadImage>()?.显示头像(me.头像链接, me.头衔, true);
        GameObject.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        if (发射)
        {
            GameObject.LocalPosition += new Vector3(0, v, 0);
            v += a;
        }
        if (弹跳)
        {
            初始圆角++;
            if (GetComponent<Image>() is { } image) image.Corners = Radii.All(初始圆角);
        }
    }

    /// <summary>Opens the team page, or folds it when it is open.</summary>
    public void 操作队伍页面()
    {
        if (页面已打开)
        {
            收起队伍页面();
            return;
        }
        if (队伍页面 is not { } page) return;
        Runtime.Tweens.Kill(page);
        Runtime.Tweens.Scale(page, 1, 0.1f);
        Sound(page, 0);
        页面已打开 = true;
    }

    /// <summary>Folds the team page away.</summary>
    public void 收起队伍页面()
    {
        if (队伍页面 is { } page)
        {
            Runtime.Tweens.Kill(page);
            Runtime.Tweens.Scale(page, 0, 0.3f);
            Sound(page, 1);
        }
        页面已打开 = false;
    }

    private static void Sound(GameObject page, int which)
    {
        var sounds = page.GetComponents<AudioSource>();
        if (sounds.Count > which) sounds[which].Play();
    }
}
