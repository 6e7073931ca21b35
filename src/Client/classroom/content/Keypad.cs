using System.Numerics;
using QuizGame.Client.content;
using QuizGame.Engine.Host;
using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.classroom.content;

/// <summary>A keypad of big keys, three a row, each a button named after its label; digit keys answer the keyboard too.</summary>
internal static class Keypad
{
    /// <summary>Size of one key: well over the smallest touch target.</summary>
    public static readonly Vector2 KeySize = new(230, 150);

    /// <summary>Builds the keypad's rows under <paramref name="card"/> with its top row at <paramref name="top"/>.</summary>
    public static GameObject Build(GameObject card, float top, params string[][] rows)
    {
        var keypad = LookKit.Child(card, ClassroomPaths.Keypad, Vector2.Zero, card.Size);
        for (int row = 0; row < rows.Length; row++)
        {
            for (int column = 0; column < rows[row].Length; column++)
            {
                string label = rows[row][column];
                var position = new Vector2((column - 1) * 260, top - row * 172);
                var colour = label == ClassroomPaths.DeleteKey ? Palette.Pink : Palette.Camp2;
                var key = LookKit.Button(keypad, ClassroomPaths.Key(label), label, position, colour, KeySize);
                if (key.GameObject.Find("Text")?.GetComponent<Text>() is { } text) text.FontSize = 64;
                if (Shortcut(label) is { } shortcut) key.GameObject.AddComponent(new KeyShortcut(shortcut));
            }
        }
        return keypad;
    }

    private static Key? Shortcut(string label) => label switch
    {
        [>= '0' and <= '9'] => Key.D0 + (label[0] - '0'),
        ClassroomPaths.DeleteKey => Key.Backspace,
        _ => null,
    };
}
