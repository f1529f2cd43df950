using System.Runtime.InteropServices;
using Raylib_cs;

namespace CityGiants.Desktop.Rendering;

/// <summary>
/// Hands the frame's recorded drawing to the driver part by part. A software renderer (Mesa's
/// llvmpipe) bins triangles on the calling thread and fills pixels on its worker threads only once
/// the work is flushed; flushing every few thousand triangles lets the workers fill one part while
/// the next is recorded, instead of idling until the frame is presented. On a GPU it is harmless.
/// </summary>
internal static unsafe class GpuQueue
{
    // Raylib loads OpenGL through glad, which keeps each entry point in an exported pointer; it is
    // filled in when the window opens, so it is read at each call. Where Raylib does not export it,
    // the system's OpenGL library has the function itself.
    private static readonly IntPtr GladSlot = FindExport(["raylib"], "glad_glFlush");
    private static readonly IntPtr SystemFlush = GladSlot == IntPtr.Zero ? FindExport(SystemLibraries(), "glFlush") : IntPtr.Zero;

    /// <summary>True when a flush entry point was found (it is, from the moment the libraries load, before any window).</summary>
    public static bool CanFlush => GladSlot != IntPtr.Zero || SystemFlush != IntPtr.Zero;

    /// <summary>Draws Raylib's pending shapes, then flushes everything recorded so far.</summary>
    public static void Submit()
    {
        Rlgl.DrawRenderBatchActive();
        IntPtr flush = GladSlot != IntPtr.Zero ? *(IntPtr*)GladSlot : SystemFlush;
        if (flush != IntPtr.Zero)
        {
            ((delegate* unmanaged<void>)flush)();
        }
    }

    private static string[] SystemLibraries() =>
        OperatingSystem.IsWindows() ? ["opengl32"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so"];

    private static IntPtr FindExport(string[] libraries, string name)
    {
        foreach (string library in libraries)
        {
            if (NativeLibrary.TryLoad(library, typeof(Raylib).Assembly, null, out IntPtr handle) && NativeLibrary.TryGetExport(handle, name, out IntPtr address))
            {
                return address;
            }
        }
        return IntPtr.Zero;
    }
}
