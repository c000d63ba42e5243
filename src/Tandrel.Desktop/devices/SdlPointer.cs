using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tandrel.Desktop.Devices;

/// <summary>
/// Reads the pointer straight from the SDL2 library that MonoGame ships. Under a virtual X screen MonoGame's
/// Mouse.GetState() keeps the press position while a button is held; SDL's own state follows the drag.
/// </summary>
public sealed unsafe class SdlPointer
{
    private const uint MouseButtonDownEvent = 0x401;
    private const int EventButtonOffset = 16; // type, timestamp, windowID, which: four 32-bit words
    private const byte LeftButton = 1, RightButton = 3;

    private readonly delegate* unmanaged[Cdecl]<int*, int*, uint> getMouseState;

    // Presses SDL queued since the last read; touched only on the thread that pumps the window's events.
    private static int leftPresses, rightPresses;

    public bool available => getMouseState != null;

    public SdlPointer()
    {
        if (!SdlLibrary.TryExport("SDL_GetMouseState", out IntPtr fn)) return;
        getMouseState = (delegate* unmanaged[Cdecl]<int*, int*, uint>)fn;
        // A click shorter than a frame (a touchpad tap) is over before the state is read; the event watch still sees it.
        if (SdlLibrary.TryExport("SDL_AddEventWatch", out IntPtr watch))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)watch)(&OnEvent, IntPtr.Zero);
    }

    /// <summary>Window pixels from the top left, and SDL's button mask (1 = left, 4 = right).</summary>
    public uint Read(out int x, out int y)
    {
        int px = 0, py = 0;
        uint buttons = getMouseState(&px, &py);
        x = px;
        y = py;
        return buttons;
    }

    /// <summary>Whether the left and right buttons went down since the last call, however briefly.</summary>
    public static void TakePresses(out bool left, out bool right)
    {
        left = leftPresses > 0;
        right = rightPresses > 0;
        leftPresses = rightPresses = 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        if (*(uint*)sdlEvent != MouseButtonDownEvent) return 1;
        byte button = *((byte*)sdlEvent + EventButtonOffset);
        if (button == LeftButton) leftPresses++;
        else if (button == RightButton) rightPresses++;
        return 1;
    }

    public const uint LeftMask = 1u, RightMask = 4u;
}
