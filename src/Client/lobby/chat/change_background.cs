using System.Globalization;
using QuizGame.Client.net;
using QuizGame.Client.voice;
using QuizGame.Engine.Rendering;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.lobby.chat;

/// <summary>
/// Replaces a background with a picture the player chooses. The chooser and the decoding run on a worker thread, so
/// the frame loop goes on while the chooser is open; a file that is not a picture, or is too big, gives a tip and
/// changes nothing. The choice lasts while the background lives.
/// </summary>
public sealed class change_background : Component
{
    /// <summary>Name of the child that shows the chosen picture over the background.</summary>
    public const string Chosen = "选择的图片";

    /// <summary>The tips of a file that does not read, and of one too big.</summary>
    public const string NotAPicture = "这个文件不是图片，换一张吧", TooBig = "这张图片太大了，换一张小一点的吧";

    /// <summary>The object whose picture is replaced; on a private page, the background it shows when unset.</summary>
    public GameObject? 背景 { get; set; }

    /// <summary>The choice under way, when there is one; it completes on a worker thread and is taken up by the next frame.</summary>
    public Task<(string? Path, PictureFile.Result? Picture)>? Pending { get; private set; }

    /// <summary>Bound to the button: asks the player for a picture. A second press while the chooser is open does nothing.</summary>
    public void 选择图片()
    {
        if (Pending is not null) return;
        var target = Target();
        float aspect = target is { Size: { X: > 0, Y: > 0 } size } ? size.X / size.Y : 1;
        var platform = Runtime.Platform;
        Pending = Task.Run(() =>
        {
            string? path = platform.PickPicture();
            return (path, string.IsNullOrEmpty(path) ? null : PictureFile.Load(path, aspect));
        });
    }

    protected override void Update()
    {
        if (Pending is not { IsCompleted: true } done) return;
        Pending = null;
        if (done.IsFaulted)
        {
            Log.Error($"choosing a picture failed: {done.Exception?.GetBaseException().Message}");
            return;
        }
        var (path, result) = done.Result;
        Log.Message("Image path: " + path);
        if (string.IsNullOrEmpty(path) || result is null) return;
        if (result.Picture is not { } picture)
        {
            Log.Message("Couldn't load texture from " + path);
            Log.Warning($"the picture '{path}' is not used: {result.Failure}");
            Tip(result.TooBig ? TooBig : NotAPicture);
            return;
        }
        if (Target() is { } target) Show(target, picture);
    }

    /// <summary>The background to replace: <see cref="背景"/>, or the background a private page's recorder chose.</summary>
    private GameObject? Target()
    {
        if (背景 is { IsDestroyed: false } set) return set;
        for (var o = GameObject.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<GetVoice>() is { } voice)
                return o.Find(voice.p.ToString(CultureInfo.InvariantCulture));
        return null;
    }

    private static void Show(GameObject target, RasterImage picture)
    {
        var shown = target.Find(Chosen);
        if (shown is null)
        {
            shown = new GameObject(Chosen, target) { Size = target.Size };
            shown.AddComponent<RawImage>().RaycastTarget = false;
            shown.SetAsFirstSibling();
        }
        shown.SetActive(true);
        shown.GetComponent<RawImage>()!.Texture = picture;
    }

    private void Tip(string text)
    {
        var lobby = NetClient.Of(Runtime).Lobby_net_object?.GetComponent<Lobby_net>();
        if (lobby is not null) lobby.ShowTip(text);
        else Log.Message(text);
    }
}
