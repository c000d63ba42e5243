using System.Runtime.InteropServices;

namespace Tandrel.Desktop;

/// <summary>
/// Reads the pointer straight from the SDL2 library that MonoGame ships. Under a virtual X screen MonoGame's
/// Mouse.GetState() keeps the press position while a button is held; SDL's own state follows the drag.
/// </summary>
public sealed unsafe class SdlPointer
{
    private static readonly string[] LibraryNames = { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "SDL2" };

    private readonly delegate* unmanaged[Cdecl]<int*, int*, uint> getMouseState;

    public bool available => getMouseState != null;

    public SdlPointer()
    {
        foreach (string name in LibraryNames)
        {
            if (!NativeLibrary.TryLoad(name, typeof(SdlPointer).Assembly, null, out IntPtr lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "SDL_GetMouseState", out IntPtr fn))
            {
                getMouseState = (delegate* unmanaged[Cdecl]<int*, int*, uint>)fn;
                return;
            }
        }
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

    public const uint LeftMask = 1u, RightMask = 4u;
}
