using System.Runtime.InteropServices;

namespace Tenvo.Platform.Raylib;

/// <summary>OpenGL functions that raylib's loader holds and Raylib-cs does not bind.</summary>
internal static unsafe class GlFunctions
{
    /// <summary>The address of <paramref name="name"/> (as "glCopyTexSubImage2D"); fails when the loader offers none.</summary>
    public static nint Load(string name)
    {
        nint raylib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        nint function = NativeLibrary.TryGetExport(raylib, "glad_" + name, out nint slot) ? *(nint*)slot : 0;
        if (function == 0)
        {
            throw new InvalidOperationException($"raylib's OpenGL loader offers no {name}.");
        }

        return function;
    }
}
