namespace Tandrel.Desktop.Drawing;

/// <summary>
/// Asks the OpenGL driver behind MonoGame how large a texture may be: MonoGame does not say, and a render
/// target beyond it is silently never drawn. Call with the game's GL context current (after the device exists).
/// </summary>
public static unsafe class GlLimits
{
    private const int GlMaxTextureSize = 0x0D33;
    /// <summary>Used when the driver cannot be asked; every desktop card of the last decade allows it.</summary>
    public const int AssumedMaxTextureSize = 8192;

    public static int MaxTextureSize()
    {
        if (!SdlLibrary.TryExport("SDL_GL_GetProcAddress", out IntPtr getProc)) return AssumedMaxTextureSize;
        IntPtr fn;
        fixed (byte* fnName = "glGetIntegerv\0"u8)
            fn = ((delegate* unmanaged[Cdecl]<byte*, IntPtr>)getProc)(fnName);
        if (fn == IntPtr.Zero) return AssumedMaxTextureSize;
        int size = 0;
        ((delegate* unmanaged[Cdecl]<int, int*, void>)fn)(GlMaxTextureSize, &size);
        return size > 0 ? size : AssumedMaxTextureSize;
    }
}
