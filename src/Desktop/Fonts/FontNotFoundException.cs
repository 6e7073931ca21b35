namespace QuizGame.Desktop.Fonts;

/// <summary>No usable CJK-capable font: the message says what to install or pass.</summary>
public sealed class FontNotFoundException : Exception
{
    /// <summary>Creates the exception with the advice the player sees.</summary>
    public FontNotFoundException(string message) : base(message)
    {
    }

    /// <summary>Creates the exception with a cause.</summary>
    public FontNotFoundException(string message, Exception inner) : base(message, inner)
    {
    }

    /// <summary>Creates the exception with the standard advice.</summary>
    public FontNotFoundException() : base(Advice)
    {
    }

    /// <summary>What the player is told when the system has no Chinese font.</summary>
    public const string Advice =
        "No font with Chinese characters was found. Install one — on Debian or Ubuntu: " +
        "sudo apt-get install fonts-noto-cjk (or fonts-droid-fallback) — or pass --font PATH to a .ttf, .otf or .ttc file. " +
        "A released game carries one in the fonts folder beside the program: unpack the whole archive and keep that folder there.";
}
