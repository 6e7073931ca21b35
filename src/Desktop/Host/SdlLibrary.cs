using System.Runtime.InteropServices;

namespace QuizGame.Desktop.Host;

/// <summary>The SDL2 library MonoGame's desktop backend runs on, for the few calls MonoGame does not offer.</summary>
internal static class SdlLibrary
{
    /// <summary>Loads SDL2 from where MonoGame ships it (beside the program, then the system's); false where there is none.</summary>
    public static bool TryLoad(out IntPtr handle)
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        string arch = RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        string rid = OperatingSystem.IsWindows() ? "win-" + arch : OperatingSystem.IsMacOS() ? "osx" : "linux-" + arch;
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", name), out handle)
                || NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, name), out handle)
                || NativeLibrary.TryLoad(name, out handle))
                return true;
        }
        handle = IntPtr.Zero;
        return false;
    }
}
