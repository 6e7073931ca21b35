namespace QuizGame.Desktop.Tests;

/// <summary>
/// A test that needs a window: skipped where there is no display, except when QUIZ_REQUIRE_WINDOW=1 (CI),
/// where it runs and fails.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!HasDisplay && !Required)
            Skip = "no display (run under xvfb-run, or set QUIZ_REQUIRE_WINDOW=1 to fail instead)";
    }

    public static bool HasDisplay =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static bool Required => Environment.GetEnvironmentVariable("QUIZ_REQUIRE_WINDOW") == "1";

    /// <summary>Fails with a clear message when a required display is missing.</summary>
    public static void AssertDisplay() =>
        Assert.True(HasDisplay, "QUIZ_REQUIRE_WINDOW=1 but there is no DISPLAY: run the tests under xvfb-run");
}

/// <summary>A table of window tests, skipped and failing under the same rule as <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.HasDisplay && !WindowFactAttribute.Required)
            Skip = "no display (run under xvfb-run, or set QUIZ_REQUIRE_WINDOW=1 to fail instead)";
    }
}

/// <summary>
/// A window test that drives the pointer and the keys with xdotool: skipped as a window test is, and where xdotool is
/// missing, except under CI (CI set), where it fails and names what is missing.
/// </summary>
public sealed class DrivenWindowFactAttribute : FactAttribute
{
    public DrivenWindowFactAttribute()
    {
        if (!WindowFactAttribute.HasDisplay && !WindowFactAttribute.Required)
            Skip = "no display (run under xvfb-run, or set QUIZ_REQUIRE_WINDOW=1 to fail instead)";
        else if (!HasXdotool && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Skip = "missing xdotool (scripts/setup-machine.sh --window-tests installs it)";
    }

    public static bool HasXdotool => ToolPath.Has("xdotool");
}

/// <summary>Whether a program is on the PATH.</summary>
internal static class ToolPath
{
    public static bool Has(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, tool)));
}
