using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tavrina.Desktop;

/// <summary>
/// The window library's calls that add one vertex's attributes to the batch, called without the runtime's
/// switch to native code and back, which costs more than the calls themselves and is paid several times a
/// vertex. That is sound only for calls that never block: adding a vertex sends the batch out when it is
/// full, so a run of vertices is first given room with <see cref="MakeRoom"/>, which may send it out as
/// an ordinary call.
/// </summary>
internal static unsafe class BatchVertices
{
    /// <summary>The most vertices one <see cref="MakeRoom"/> may ask for: a quarter of what the library's batch holds.</summary>
    public const int MaxRun = 8192;

    /// <summary>
    /// Vertices kept free above a run: the library sends the batch out while adding a vertex once fewer than
    /// four are left.
    /// </summary>
    private const int Spare = 8;

    private static readonly nint Library = NativeLibrary.Load("raylib", typeof(Rlgl).Assembly, null);

    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> Vertex2fCall =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)NativeLibrary.GetExport(Library, "rlVertex2f");

    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void> TexCoord2fCall =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<float, float, void>)NativeLibrary.GetExport(Library, "rlTexCoord2f");

    private static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void> Color4ubCall =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<byte, byte, byte, byte, void>)NativeLibrary.GetExport(Library, "rlColor4ub");

    /// <summary>Sends the batch out now if fewer than <paramref name="vertices"/> (at most <see cref="MaxRun"/>) would still fit in it.</summary>
    public static void MakeRoom(int vertices) => Rlgl.CheckRenderBatchLimit(vertices + Spare);

    public static void Vertex(float x, float y) => Vertex2fCall(x, y);

    public static void TexCoord(float u, float v) => TexCoord2fCall(u, v);

    public static void Colour(Color colour) => Color4ubCall(colour.R, colour.G, colour.B, colour.A);
}
