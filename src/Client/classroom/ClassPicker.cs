using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.classroom;

/// <summary>The card of found classes: one button a class, by name; the child taps its own.</summary>
public sealed class ClassPicker : Component
{
    /// <summary>Room above the first button and below the last, and the distance from one button to the next.</summary>
    public const float Padding = 50, Step = 176;

    private IReadOnlyList<FoundClass> _shown = [];

    /// <summary>Called with the class whose button was tapped.</summary>
    public Action<FoundClass>? Picked { get; set; }

    private float _topEdge;

    protected override void Awake()
    {
        _topEdge = GameObject.LocalY + GameObject.Size.Y / 2;
        for (int i = 0; i < ClassroomPaths.PickerButtons; i++)
        {
            int number = i;
            GameObject.Find(ClassroomPaths.PickerButton(i))?.GetComponent<Button>()?.OnClick.AddListener(() =>
            {
                if (number < _shown.Count) Picked?.Invoke(_shown[number]);
            });
        }
    }

    /// <summary>Shows the first classes of <paramref name="classes"/>, one a button, and hides the buttons left over.</summary>
    public void Show(IReadOnlyList<FoundClass> classes)
    {
        ArgumentNullException.ThrowIfNull(classes);
        _shown = [.. classes.Take(ClassroomPaths.PickerButtons)];
        // The card fits the classes it lists, so two classes do not float in an empty card.
        GameObject.Size = new System.Numerics.Vector2(GameObject.Size.X, Padding * 2 + Math.Max(1, _shown.Count) * Step);
        GameObject.LocalY = _topEdge - GameObject.Size.Y / 2;
        float top = GameObject.Size.Y / 2 - Padding - Step / 2;
        for (int i = 0; i < ClassroomPaths.PickerButtons; i++)
        {
            if (GameObject.Find(ClassroomPaths.PickerButton(i)) is not { } button) continue;
            button.SetActive(i < _shown.Count);
            button.LocalY = top - i * Step;
            if (i < _shown.Count && button.Find("Text")?.GetComponent<Text>() is { } label) label.Value = _shown[i].Name;
        }
    }
}
