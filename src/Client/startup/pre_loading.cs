using System.Collections;
using QuizGame.Engine.Host;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.Timing;
using QuizGame.Engine.Tweens;
using QuizGame.Engine.UI;

namespace QuizGame.Client.startup;

/// <summary>The first scene's controller: fixes frame rate and orientation, lets its texts breathe, and moves on to the login.</summary>
public sealed class pre_loading : Component
{
    /// <summary>Name of the first scene.</summary>
    public const string SceneName = "pre_loading";

    /// <summary>Seconds the first scene shows before the login scene loads.</summary>
    public const float LoginDelay = 1f;

    protected override void Start()
    {
        Runtime.Screen.TargetFrameRate = 60;
        Runtime.Screen.Orientation = ScreenOrientation.Portrait;
        foreach (var child in GameObject.Children)
            if (child.GetComponent<Text>() is { } text) 明暗交替的字符(text);
        StartCoroutine(开始异步加载登录页面());
    }

    /// <summary>Fades the text to half opacity over 2 s and back, forever.</summary>
    public void 明暗交替的字符(Text text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Runtime.Tweens.Fade(text, 0.5f, 2f).SetLoops(-1, LoopType.Yoyo).SetRealTime();
    }

    /// <summary>After a second, loads the login scene in the background; it becomes active as soon as it has loaded.</summary>
    public IEnumerator 开始异步加载登录页面()
    {
        // A child offered the classroom button gets a moment longer to reach it.
        yield return new WaitForSecondsRealtime(LoginDelay + ClassroomEntry.ExtraWaitOf(Runtime));
        Runtime.Scenes.LoadSceneAsync(Login_net.SceneName);
    }
}
