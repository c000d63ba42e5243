using System.Runtime.InteropServices;

namespace Tandrel.Desktop;

/// <summary>
/// The SDL2 library MonoGame ships and runs on: the host asks it directly what MonoGame does not say. Loading it by
/// name resolves to the very copy MonoGame opened, so its state (the video driver, the mouse) is MonoGame's.
/// </summary>
public static class SdlLibrary
{
    private static readonly string[] Names = { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "SDL2" };

    /// <summary>The address of one of SDL's functions, or false where SDL cannot be found.</summary>
    public static bool TryExport(string function, out IntPtr address)
    {
        foreach (string name in Names)
            if (NativeLibrary.TryLoad(name, typeof(SdlLibrary).Assembly, null, out IntPtr lib) && NativeLibrary.TryGetExport(lib, function, out address))
                return true;
        address = IntPtr.Zero;
        return false;
    }
}
