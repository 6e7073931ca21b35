using System.Net;
using QuizGame.Client.net;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.classroom;

/// <summary>The address card: the teacher's address typed on its keypad, as the settings take it (IPv4, with a port or without).</summary>
public sealed class AddressEntry : Component
{
    /// <summary>Longest text the box takes: an address with a port.</summary>
    public const int MaxLength = 21;

    /// <summary>What the hint says when the typed text is not an address.</summary>
    public const string NotAnAddress = "这不是地址：请照着老师屏幕上的地址输入，比如 198.18.0.1";

    private string _typed = "";

    /// <summary>Called with the server once the connect button is pressed on an address.</summary>
    public Action<IPEndPoint>? Entered { get; set; }

    /// <summary>The text typed so far.</summary>
    public string Typed => _typed;

    protected override void Awake()
    {
        Keypads.Wire(GameObject.Find(ClassroomPaths.Keypad), Press);
        GameObject.Find(ClassroomPaths.Connect)?.GetComponent<Button>()?.OnClick.AddListener(Connect);
    }

    /// <summary>One key: a digit, a dot or a colon adds itself, the delete key takes the last character back.</summary>
    public void Press(string key)
    {
        if (key == ClassroomPaths.DeleteKey)
        {
            if (_typed.Length > 0) _typed = _typed[..^1];
        }
        else if (key is [(>= '0' and <= '9') or '.' or ':'] && _typed.Length < MaxLength)
        {
            _typed += key;
        }
        Hint(null);
        if (GameObject.Find(ClassroomPaths.AddressBox + "/Text")?.GetComponent<Text>() is { } box) box.Value = _typed;
    }

    /// <summary>Joins the typed address, or says why it is not one.</summary>
    public void Connect()
    {
        if (ClientSettings.ParseServer(_typed, NetClient.Of(Runtime).Settings.ServerPort) is { } server) Entered?.Invoke(server);
        else Hint(NotAnAddress);
    }

    private void Hint(string? problem)
    {
        if (GameObject.Find(ClassroomPaths.CodeHint)?.GetComponent<Text>() is not { } hint) return;
        hint.Value = problem ?? "输入老师屏幕上的地址";
        hint.Color = problem is null ? QuizGame.Client.content.Palette.Ink : QuizGame.Client.content.Palette.Wrong;
    }
}
