using QuizGame.Client.classroom;
using QuizGame.Client.content;
using QuizGame.Client.net;
using QuizGame.Engine;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.startup;

/// <summary>
/// The first scene's way into a classroom: a button shown when no server is set (the game would play on its own
/// embedded server) or when the server is a class chosen before. Pressing it leaves the first scene for the classroom
/// finder; the link to the embedded server closes, and the finder's choice starts the game over on the class's server.
/// </summary>
public sealed class ClassroomEntry : Component
{
    /// <summary>Real seconds the first scene waits longer while the button shows, so a child can reach it.</summary>
    public const float ExtraWait = 2f;

    /// <summary>Seconds of the fade into the finder.</summary>
    public const float Fade = 0.4f;

    private bool _pressed;

    /// <summary>Whether the first scene of <paramref name="runtime"/> offers the button.</summary>
    public static bool Offered(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var settings = NetClient.Of(runtime).Settings;
        return !ClassroomFinding.Of(runtime).Joined && ClassroomHosting.Of(runtime) is null
            && (settings.Server is null || settings.Classroom is not null);
    }

    /// <summary>Seconds the first scene of <paramref name="runtime"/> waits beyond its own before the login.</summary>
    public static float ExtraWaitOf(GameRuntime runtime) => Offered(runtime) ? ExtraWait : 0;

    protected override void Awake()
    {
        bool offered = Offered(Runtime);
        GameObject.SetActive(offered);
        if (!offered) return;
        if (NetClient.Of(Runtime).Settings.Classroom is not null && GameObject.Find("Text")?.GetComponent<Text>() is { } label)
            label.Value = "换个班级";
        GetComponent<Button>()?.OnClick.AddListener(Open);
    }

    /// <summary>Leaves the first scene for the classroom finder, before the login begins.</summary>
    public void Open()
    {
        if (_pressed || Runtime.Scenes.ActiveSceneName != pre_loading.SceneName || Runtime.Scenes.IsFading) return;
        _pressed = true;
        foreach (var loader in Runtime.FindObjectsOfType<pre_loading>()) loader.StopAllCoroutines();
        var net = NetClient.Of(Runtime);
        net.CloseLink();
        net.ForgetSession();
        // The finder connects nowhere; the first scene it leads back to makes a new network object for the class's server.
        foreach (var root in Runtime.Scenes.Persistent.Roots.Where(r => r.Name == NetworkObject.Name && !r.IsDestroyed).ToList())
            Runtime.Destroy(root);
        Runtime.Scenes.LoadSceneWithFade(ClassroomPaths.SceneName, Fade);
    }
}
