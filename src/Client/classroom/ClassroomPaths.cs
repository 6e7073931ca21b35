namespace QuizGame.Client.classroom;

/// <summary>The names the classroom finder, the teacher's panel and their scene content agree on.</summary>
public static class ClassroomPaths
{
    /// <summary>The finder's scene.</summary>
    public const string SceneName = "找班级";

    /// <summary>The finder's controller object, a root of its scene.</summary>
    public const string Finder = "ClassroomFinder";

    /// <summary>Under the canvas: the title, and the status line that says what the finder does or why it found nothing.</summary>
    public const string Title = "标题", Status = "状态";

    /// <summary>The picture that shows while the finder listens or joins.</summary>
    public const string Searching = "寻找中";

    /// <summary>The card of found classes and its buttons, one a class ("班级0" to "班级5").</summary>
    public const string Picker = "班级列表", PickerHint = "提示";

    /// <summary>How many classes the picker shows at once.</summary>
    public const int PickerButtons = 6;

    /// <summary>The button of the picker's class number <paramref name="i"/>.</summary>
    public static string PickerButton(int i) => "班级" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The join-code card: why it shows, the four digit boxes ("数字0" to "数字3").</summary>
    public const string CodeCard = "加入码", Reason = "原因", CodeHint = "提示";

    /// <summary>The digit box number <paramref name="i"/> of the join-code card.</summary>
    public static string CodeDigit(int i) => "数字" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The address card, its input box and its connect button.</summary>
    public const string AddressCard = "地址", AddressBox = "输入框", Connect = "连接";

    /// <summary>A keypad's holder under its card, and the key labelled <paramref name="label"/>.</summary>
    public const string Keypad = "键盘";

    /// <summary>The key of a keypad labelled <paramref name="label"/>.</summary>
    public static string Key(string label) => "键" + label;

    /// <summary>Keys that are not characters.</summary>
    public const string DeleteKey = "删除";

    /// <summary>The buttons along the bottom.</summary>
    public const string SearchAgain = "再找一次", TypeAddress = "输入地址", TypeCode = "输入加入码", PlayAlone = "先自己玩";

    /// <summary>The button on the first scene that opens the finder.</summary>
    public const string FirstSceneButton = "加入班级按钮";

    /// <summary>The teacher's panel over the lobby, a canvas root, and the round button that opens it again.</summary>
    public const string TeacherPanel = "班级面板", ReopenButton = "班级按钮";

    /// <summary>Parts of the teacher's panel.</summary>
    public const string ClassName = "班名", JoinCode = "加入码", Address = "地址", Count = "人数", Roster = "名单", Close = "关闭", Empty = "空名单";

    /// <summary>Most children the panel's list shows; the count above it names them all.</summary>
    public const int RosterRows = 12;
}
