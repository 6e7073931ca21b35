using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;
using 序列化统一;

namespace QuizGame.Client.classroom;

/// <summary>The join-code card's keypad and digit boxes: four digits typed, or tapped, make a code.</summary>
public sealed class JoinCodeEntry : Component
{
    private string _typed = "";

    /// <summary>Called with the code once its fourth digit is in.</summary>
    public Action<string>? Entered { get; set; }

    /// <summary>The digits typed so far.</summary>
    public string Typed => _typed;

    protected override void Awake() => Keypads.Wire(GameObject.Find(ClassroomPaths.Keypad), Press);

    /// <summary>One key: a digit adds itself while there is room, the delete key takes the last digit back.</summary>
    public void Press(string key)
    {
        if (key == ClassroomPaths.DeleteKey)
        {
            if (_typed.Length > 0) _typed = _typed[..^1];
        }
        else if (key is [>= '0' and <= '9'] && _typed.Length < ClassroomService.CodeLength)
        {
            _typed += key;
        }
        Show();
        if (ClassroomService.IsJoinCode(_typed)) Entered?.Invoke(_typed);
    }

    /// <summary>Empties the boxes for a new try.</summary>
    public void Clear()
    {
        _typed = "";
        Show();
    }

    private void Show()
    {
        for (int i = 0; i < ClassroomService.CodeLength; i++)
        {
            if (GameObject.Find(ClassroomPaths.CodeDigit(i) + "/Text")?.GetComponent<Text>() is { } box)
                box.Value = i < _typed.Length ? _typed[i].ToString() : "";
        }
    }
}

/// <summary>How a keypad's keys reach their entry: each key is a button named after its label.</summary>
internal static class Keypads
{
    /// <summary>Makes each key under <paramref name="keypad"/> call <paramref name="press"/> with its label.</summary>
    public static void Wire(GameObject? keypad, Action<string> press)
    {
        if (keypad is null) return;
        foreach (var key in keypad.Children)
        {
            string label = key.Name.StartsWith(ClassroomPaths.Key(""), StringComparison.Ordinal) ? key.Name[ClassroomPaths.Key("").Length..] : key.Name;
            key.GetComponent<Button>()?.OnClick.AddListener(() => press(label));
        }
    }
}
