using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quindle.Desktop.Rendering;

/// <summary>
/// Starts a camera's depth afresh and leaves its colour alone. Depth and stencil are cleared together: the window's
/// depth buffer shares its words with an 8-bit stencil the game never uses, and clearing depth alone makes the
/// software rasteriser read, mask and write back every one of them, where clearing both is a plain fill (a tenth
/// of a full-screen frame's work saved).
/// </summary>
internal static unsafe class DepthClear
{
    private const uint DepthBufferBit = 0x00000100;
    private const uint StencilBufferBit = 0x00000400;

    private static readonly delegate* unmanaged<uint, void> GlClear = Find();

    public static void Clear()
    {
        Rlgl.DrawRenderBatchActive();
        if (GlClear is not null)
        {
            GlClear(DepthBufferBit | StencilBufferBit);
            return;
        }

        // Where the GL library cannot be found by name, raylib's clear with colour writes masked off.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    private static delegate* unmanaged<uint, void> Find()
    {
        var names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var clear))
            {
                return (delegate* unmanaged<uint, void>)clear;
            }
        }

        return null;
    }
}
