using QuizGame.Engine.Scenes;
using QuizGame.Engine.UI;

namespace QuizGame.Client.classroom;

/// <summary>The card of found classes: one button a class, by name; the child taps its own.</summary>
public sealed class ClassPicker : Component
{
    private IReadOnlyList<FoundClass> _shown = [];

    /// <summary>Called with the class whose button was tapped.</summary>
    public Action<FoundClass>? Picked { get; set; }

    protected override void Awake()
    {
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
        for (int i = 0; i < ClassroomPaths.PickerButtons; i++)
        {
            if (GameObject.Find(ClassroomPaths.PickerButton(i)) is not { } button) continue;
            button.SetActive(i < _shown.Count);
            if (i < _shown.Count && button.Find("Text")?.GetComponent<Text>() is { } label) label.Value = _shown[i].Name;
        }
    }
}
