using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.voice;

/// <summary>
/// The record button: while it is held the recorder of <see cref="语音输入"/> records; the frame after the press ends,
/// the same recorder's <see cref="GetVoice.停止录制"/> runs.
/// </summary>
public sealed class press_to_recordVoice : Component
{
    /// <summary>A recording is under way.</summary>
    public bool 正在录制 { get; private set; }
    /// <summary>The object that carries the recorder: the nearest above the button that has one (the parent; the page for a private page's decoration button).</summary>
    public GameObject? 语音输入 { get; set; }
    /// <summary>Length of the last press in whole seconds, rounded up.</summary>
    public int 录制时间 { get; private set; }
    /// <summary>Real time since start-up when the press began.</summary>
    public float 开始时间 { get; private set; }
    /// <summary>Real time since start-up when it ended.</summary>
    public float 结束时间 { get; private set; }

    protected override void Start()
    {
        // The parent carries the recorder; a private page's decoration button may sit deeper in the page, so the
        // nearest object above that carries one is taken, and the named rule holds where none is found.
        for (var o = GameObject.Parent; o is not null && 语音输入 is null; o = o.Parent)
            if (o.GetComponent<GetVoice>() is not null) 语音输入 = o;
        var parent = GameObject.Parent;
        语音输入 ??= GameObject.Name == GetVoice.Decorations ? parent?.Parent : parent;
    }

    protected override void Update()
    {
        bool held = GetComponent<Button>() is { IsHeld: true };
        var recorder = 语音输入?.GetComponent<GetVoice>();
        if (held)
        {
            if (!正在录制)
            {
                recorder?.开始录制();
                开始时间 = (float)Time.RealtimeSinceStartup;
            }
            正在录制 = true;
            return;
        }
        if (!正在录制) return;
        结束时间 = (float)Time.RealtimeSinceStartup;
        录制时间 = (int)Math.Ceiling(Math.Round(结束时间 - 开始时间, 4));
        正在录制 = false;
        recorder?.停止录制();
    }

    protected override void OnDisable()
    {
        // A button hidden in mid-press ends its recording as a release would.
        if (!正在录制) return;
        正在录制 = false;
        语音输入?.GetComponent<GetVoice>()?.停止录制();
    }
}
