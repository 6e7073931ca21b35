using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;

namespace QuizGame.Engine.UI;

/// <summary>A video as a procedural animation: it draws its frame for a time into the player's rectangle.</summary>
public sealed class VideoClip(string name, double length, VideoClip.FrameDrawer drawFrame)
{
    /// <summary>Draws the frame at <paramref name="time"/> seconds.</summary>
    public delegate void FrameDrawer(DrawList list, in DrawContext context, double time);

    public string Name { get; } = name;
    public double Length { get; } = length;
    public FrameDrawer DrawFrame { get; } = drawFrame;
}

/// <summary>Plays a <see cref="VideoClip"/> on game time, with position, length and an end event.</summary>
public sealed class VideoPlayer : Graphic
{
    private Signal _loopPointReached = new();

    public VideoClip? Clip { get; set; }
    public bool IsPlaying { get; private set; }
    public bool IsLooping { get; set; }
    public bool PlayOnEnable { get; set; }
    /// <summary>Playing position in seconds.</summary>
    public double Position { get; set; }
    public double Length => Clip?.Length ?? 0;
    /// <summary>Fires when the end of the clip is reached (each time, when looping).</summary>
    public Signal LoopPointReached => _loopPointReached;

    public void Play() => IsPlaying = Clip is not null;
    public void Pause() => IsPlaying = false;

    public void Stop()
    {
        IsPlaying = false;
        Position = 0;
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void Update()
    {
        if (!IsPlaying || Clip is null) return;
        Position += Time.DeltaTime;
        if (Position < Clip.Length) return;
        if (IsLooping && Clip.Length > 0) Position %= Clip.Length;
        else
        {
            Position = Clip.Length;
            IsPlaying = false;
        }
        _loopPointReached.Invoke(Log);
    }

    public override void Draw(DrawList list, in DrawContext context) => Clip?.DrawFrame(list, context, Position);

    protected override void OnCopied(ObjectCopyMap map) => _loopPointReached = new Signal();
}
