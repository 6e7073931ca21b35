using System.Collections;
using QuizGame.Client.net;
using QuizGame.Engine.Host;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;
using QuizGame.Engine.UI;
using 序列化统一;

namespace QuizGame.Client.startup;

/// <summary>
/// The login scene's controller: derives the device's player ID and sends the login; the server's reply
/// (handled by the dispatcher) carries the full record and leads on to the lobby. Nothing is pressed on the normal path.
/// </summary>
public sealed class Login_net : Component
{
    /// <summary>Name of the login scene.</summary>
    public const string SceneName = "login - mobile";

    /// <summary>Seconds between pressing the debug login and sending it.</summary>
    public const float DebugLoginDelay = 0.65f;

    /// <summary>Holds the two background variants as children "0" and "1".</summary>
    public GameObject? background { get; set; }

    /// <summary>Set while a debug login is pending, so a second press does nothing.</summary>
    public bool 登录按钮闭锁 { get; private set; }

    /// <summary>The outside sign-in service's authorisation answer.</summary>
    public Dictionary<string, string> 鉴权返回 { get; } = new(StringComparer.Ordinal);

    /// <summary>The outside sign-in service's profile answer.</summary>
    public Dictionary<string, string> 信息返回 { get; } = new(StringComparer.Ordinal);

    private NetClient Net => NetClient.Of(Runtime);

    protected override void Start() => 登录();

    /// <summary>Signs in with the device identity: operation 10 with the new player ID, then shows one background variant.</summary>
    public void 登录()
    {
        var interfaces = Runtime.Platform.NetworkInterfaces();
        int r = Runtime.Random.Range(0, 2);
        string hardware = DeviceIdentity.HardwareAddressText(interfaces);
        Log.Message(hardware);
        Net.我的个人信息._id = hardware + DeviceIdentity.Suffix(Runtime.Store, Runtime.Random);
        try
        {
            // The secret of this player's first login proves to the server that the account is ours.
            Net.上传TCP操作(TCP_opration.登录, "登录", LoginSecret.For(Runtime.Store, Net.我的个人信息._id, Net));
        }
        finally
        {
            // The screen is set up even when the link is down: the network-lost dialog then shows over it.
            ShowBackground(r);
            Runtime.Screen.Orientation = ScreenOrientation.Portrait;
        }
    }

    /// <summary>The server refused the login: the waiting line gives way to the server's reason, and nothing else happens.</summary>
    public void 登录失败(string? 原因)
    {
        if (Runtime.Find("正在登录") is not { } line) return;
        if (line.GetComponent<QuizGame.Client.content.Pulse>() is { } pulse) pulse.Enabled = false;
        if (line.GetComponent<Text>() is { } text)
        {
            text.Value = string.IsNullOrWhiteSpace(原因) ? "登录失败了，请稍后再试" : 原因;
            text.Color = QuizGame.Client.content.Palette.Wrong;
        }
    }

    private void ShowBackground(int variant)
    {
        if (background?.Find(variant.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } chosen) chosen.SetActive(true);
    }

    /// <summary>Takes the identity from an outside sign-in; sends nothing.</summary>
    public void 一键登录()
    {
        var me = Net.我的个人信息;
        me._id = 鉴权返回.GetValueOrDefault("userID");
        me.阵营 = "1";
        me.头衔 = "橘猫";
        me.头像链接 = 信息返回.GetValueOrDefault("figureurl_1");
    }

    /// <summary>Hook for an outside sign-in of the given kind; nothing uses it.</summary>
    public void 登录鉴权(int 种类)
    {
        _ = 种类;
    }

    /// <summary>Bound to the debug login control: signs in with the test identity after a short delay, once at a time.</summary>
    public void 登录_debug()
    {
        if (登录按钮闭锁) return;
        登录按钮闭锁 = true;
        StartCoroutine(登录_debug_延时());
    }

    /// <summary>Fills the own record with the development build's test identity and sends it whole.</summary>
    public IEnumerator 登录_debug_延时()
    {
        yield return new WaitForSecondsRealtime(DebugLoginDelay);
        try
        {
            if (Net.Settings.DebugLogin is { } test)
            {
                var me = Net.我的个人信息;
                me.昵称 = test.Nickname;
                me.头像链接 = test.AvatarLink;
                me.头衔 = "天真无邪";
                me._id = test.PlayerId;
                me.重连令牌 = LoginSecret.For(Runtime.Store, me._id, Net);
                Net.上传TCP操作(TCP_opration.登录, "登录", me);
            }
            else
            {
                Log.Warning("debug login is only available in a development build with DebugLogin settings");
            }
        }
        finally
        {
            登录按钮闭锁 = false;
        }
    }
}
