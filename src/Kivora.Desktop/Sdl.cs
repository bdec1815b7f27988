using System.Reflection;
using System.Runtime.InteropServices;

namespace Kivora.Desktop;

/// <summary>
/// The few calls of SDL2 the window needs beyond MonoGame's own: an event watch, the window's flags, its display's
/// refresh rate and its icon. They bind to the SDL2 library MonoGame ships and has already loaded.
/// </summary>
internal static unsafe partial class Sdl
{
    private const string Library = "SDL2";

    public const uint WindowFullScreen = 0x00000001;

    /// <summary>Bytes R, G, B, A in memory (SDL_PIXELFORMAT_RGBA32 on a little-endian machine).</summary>
    public const uint PixelFormatAbgr8888 = 0x16762004;

    static Sdl() => NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, Resolve);

    [StructLayout(LayoutKind.Sequential)]
    public struct DisplayMode
    {
        public uint Format;
        public int Width;
        public int Height;
        public int RefreshRate;
        public IntPtr DriverData;
    }

    [LibraryImport(Library, EntryPoint = "SDL_AddEventWatch")]
    public static partial void AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userData);

    [LibraryImport(Library, EntryPoint = "SDL_DelEventWatch")]
    public static partial void DelEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userData);

    [LibraryImport(Library, EntryPoint = "SDL_GetWindowFlags")]
    public static partial uint GetWindowFlags(IntPtr window);

    [LibraryImport(Library, EntryPoint = "SDL_GetWindowDisplayIndex")]
    public static partial int GetWindowDisplayIndex(IntPtr window);

    [LibraryImport(Library, EntryPoint = "SDL_GetCurrentDisplayMode")]
    public static partial int GetCurrentDisplayMode(int displayIndex, out DisplayMode mode);

    [StructLayout(LayoutKind.Sequential)]
    public struct Rect
    {
        public int X, Y, Width, Height;
    }

    [LibraryImport(Library, EntryPoint = "SDL_GetNumVideoDisplays")]
    public static partial int GetNumVideoDisplays();

    [LibraryImport(Library, EntryPoint = "SDL_GetDisplayBounds")]
    public static partial int GetDisplayBounds(int displayIndex, out Rect bounds);

    [LibraryImport(Library, EntryPoint = "SDL_CreateRGBSurfaceWithFormatFrom")]
    public static partial IntPtr CreateSurfaceFrom(void* pixels, int width, int height, int depth, int pitch, uint format);

    [LibraryImport(Library, EntryPoint = "SDL_FreeSurface")]
    public static partial void FreeSurface(IntPtr surface);

    [LibraryImport(Library, EntryPoint = "SDL_SetWindowIcon")]
    public static partial void SetWindowIcon(IntPtr window, IntPtr surface);

    [LibraryImport(Library, EntryPoint = "SDL_GameControllerOpen")]
    public static partial IntPtr GameControllerOpen(int joystickIndex);

    [LibraryImport(Library, EntryPoint = "SDL_GetError")]
    private static partial IntPtr GetErrorPointer();

    public static string Error => Marshal.PtrToStringUTF8(GetErrorPointer()) ?? "";

    /// <summary>The refresh rate of the display the window is on, or 0 when SDL cannot tell.</summary>
    public static int RefreshRate(IntPtr window)
    {
        int display = GetWindowDisplayIndex(window);
        if (display < 0 || GetCurrentDisplayMode(display, out var mode) != 0) return 0;
        return Math.Max(0, mode.RefreshRate);
    }

    /// <summary>The bounds of the display the window is on, in the window's units; empty when SDL cannot tell.</summary>
    public static Microsoft.Xna.Framework.Rectangle DisplayBounds(IntPtr window)
    {
        int display = GetWindowDisplayIndex(window);
        if (display < 0 || GetDisplayBounds(display, out var b) != 0) return Microsoft.Xna.Framework.Rectangle.Empty;
        return new Microsoft.Xna.Framework.Rectangle(b.X, b.Y, b.Width, b.Height);
    }

    /// <summary>True when a good part of the rectangle (its title bar's corner and more) lies on some display.</summary>
    public static bool OnSomeDisplay(Microsoft.Xna.Framework.Rectangle window)
    {
        int n = GetNumVideoDisplays();
        for (int i = 0; i < n; i++)
        {
            if (GetDisplayBounds(i, out var b) != 0) continue;
            var display = new Microsoft.Xna.Framework.Rectangle(b.X, b.Y, b.Width, b.Height);
            var common = Microsoft.Xna.Framework.Rectangle.Intersect(display, window);
            if (common.Width >= 64 && common.Height >= 64 && display.Contains(window.X + 32, window.Y + 8)) return true;
        }
        return false;
    }

    /// <summary>Sets the window's icon from a picture whose rows run from the top; false when SDL refused it.</summary>
    public static bool SetWindowIcon(IntPtr window, Kivora.Engine.Rendering.Texture icon)
    {
        fixed (Microsoft.Xna.Framework.Color* pixels = icon.Pixels)
        {
            IntPtr surface = CreateSurfaceFrom(pixels, icon.Width, icon.Height, 32, icon.Width * 4, PixelFormatAbgr8888);
            if (surface == IntPtr.Zero) return false;
            // SDL keeps a copy of its own.
            SetWindowIcon(window, surface);
            FreeSurface(surface);
            return true;
        }
    }

    /// <summary>The copy MonoGame loaded: the package's file first (loading a loaded file hands back the same library), then the system's.</summary>
    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library) return IntPtr.Zero;
        string file = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        string rid = OperatingSystem.IsWindows() ? "win-" : OperatingSystem.IsMacOS() ? "osx" : "linux-";
        if (!OperatingSystem.IsMacOS()) rid += RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        foreach (string candidate in new[] { Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", file), Path.Combine(AppContext.BaseDirectory, file), file })
        {
            if (NativeLibrary.TryLoad(candidate, out IntPtr handle)) return handle;
        }
        return IntPtr.Zero;
    }
}
