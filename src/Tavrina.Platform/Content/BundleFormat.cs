namespace Tavrina.Platform;

/// <summary>
/// The layout of a content bundle file, all numbers little-endian:
/// <code>
/// "TVBN"  u16 format  u32 body length  body  SHA-256 of everything before it (32 bytes)
/// body:   name  pictures  meshes  materials  clips  u32 roots  object trees
/// </code>
/// A string is a u16 count of UTF-8 bytes and the bytes; a table or array is a u32 count and its entries;
/// an index into a table is an i32, −1 for none. An object is its name, active flag, tag, layer, local
/// position, rotation and scale, its components (a kind byte, an enabled byte, the kind's data) and its
/// children. Meshes, materials, pictures and clips sit in tables so that objects sharing one share it again
/// when read.
/// </summary>
internal static class BundleFormat
{
    public static ReadOnlySpan<byte> Magic => "TVBN"u8;

    /// <summary>The format written, and the newest one this app reads.</summary>
    public const ushort Version = 1;

    /// <summary>Magic, format and body length.</summary>
    public const int HeaderLength = 4 + 2 + 4;

    public const int ChecksumLength = 32;

    public const byte MeshFilterKind = 1;
    public const byte MeshRendererKind = 2;
    public const byte SpriteRendererKind = 3;
    public const byte AudioSourceKind = 4;
    public const byte RegisteredKind = 5;

    public const byte FlipXFlag = 1;
    public const byte FlipYFlag = 2;
    public const byte LoopFlag = 1;
    public const byte PlayOnStartFlag = 2;
}
