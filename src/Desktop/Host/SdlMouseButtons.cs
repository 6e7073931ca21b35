using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace QuizGame.Desktop.Host;

/// <summary>
/// Hears every press and release of the left mouse button as SDL queues it and hands it to the translator, so a click
/// that starts and ends between two frames (a touchpad tap, a quick click) still reaches the game: MonoGame's mouse
/// state only tells how the button stands when it is read, once a frame. Dispose before SDL shuts down.
/// </summary>
internal sealed unsafe class SdlMouseButtons : IDisposable
{
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const byte LeftButton = 1;

    private readonly InputTranslator _target;
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly delegate* unmanaged<delegate* unmanaged[Cdecl]<IntPtr, MouseButtonEvent*, int>, IntPtr, void> _remove;
    private GCHandle _self;

    private SdlMouseButtons(InputTranslator target, IntPtr remove)
    {
        _target = target;
        _remove = (delegate* unmanaged<delegate* unmanaged[Cdecl]<IntPtr, MouseButtonEvent*, int>, IntPtr, void>)remove;
        _self = GCHandle.Alloc(this);
    }

    /// <summary>
    /// Starts watching the events of the SDL window <paramref name="window"/>, on the thread that pumps them (call it there);
    /// null where SDL or its event watch cannot be reached, and the buttons are then read from the polled state.
    /// </summary>
    public static SdlMouseButtons? Watch(IntPtr window, InputTranslator target)
    {
        if (window == IntPtr.Zero || !SdlLibrary.TryLoad(out var sdl))
            return null;
        if (!NativeLibrary.TryGetExport(sdl, "SDL_AddEventWatch", out var add)
            || !NativeLibrary.TryGetExport(sdl, "SDL_DelEventWatch", out var remove)
            || !NativeLibrary.TryGetExport(sdl, "SDL_GetWindowID", out var windowId))
            return null;
        // A second copy of the library would know nothing of the window, and would never see its events.
        if (((delegate* unmanaged<IntPtr, uint>)windowId)(window) == 0)
            return null;
        var watch = new SdlMouseButtons(target, remove);
        ((delegate* unmanaged<delegate* unmanaged[Cdecl]<IntPtr, MouseButtonEvent*, int>, IntPtr, void>)add)(&OnEvent, GCHandle.ToIntPtr(watch._self));
        return watch;
    }

    // Called by SDL for every event it queues; the return value is ignored. Events pushed from other threads (device
    // hot-plugging, audio) are none of ours, and the translator is only touched on the pumping thread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(IntPtr self, MouseButtonEvent* e)
    {
        if (e->Type is MouseButtonDown or MouseButtonUp && e->Button == LeftButton
            && GCHandle.FromIntPtr(self).Target is SdlMouseButtons watch && Environment.CurrentManagedThreadId == watch._thread)
            watch._target.QueueButton(e->Type == MouseButtonDown, e->X, e->Y);
        return 1;
    }

    public void Dispose()
    {
        if (!_self.IsAllocated)
            return;
        _remove(&OnEvent, GCHandle.ToIntPtr(_self));
        _self.Free();
    }

    /// <summary>SDL2's SDL_MouseButtonEvent, the start of the SDL_Event union for its two button events.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct MouseButtonEvent
    {
        public uint Type;
        public uint Timestamp;
        public uint WindowId;
        public uint Which;
        public byte Button;
        public byte State;
        public byte Clicks;
        public byte Padding;
        public int X;
        public int Y;
    }
}
