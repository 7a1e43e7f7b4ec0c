using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Tavrina.Platform.Tests.Content;

/// <summary>
/// Bundle files made by hand, as a damaged or hostile host could send them: a body written field by field,
/// framed with a correct header and checksum so that the reader's own checks of the body are what refuse it.
/// </summary>
internal static class RawBundle
{
    public static byte[] Sealed(Action<BinaryWriter> body, ushort format = 1)
    {
        using var content = new MemoryStream();
        using (var writer = new BinaryWriter(content, Encoding.UTF8, leaveOpen: true))
        {
            body(writer);
        }
        using var file = new MemoryStream();
        using (var writer = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write("TVBN"u8);
            writer.Write(format);
            writer.Write((uint)content.Length);
            writer.Write(content.ToArray());
        }
        var framed = file.ToArray();
        return [.. framed, .. SHA256.HashData(framed)];
    }

    /// <summary>Recomputes the checksum after a test has changed bytes of a written bundle.</summary>
    public static byte[] Resealed(byte[] bundle)
    {
        var copy = bundle.ToArray();
        var bodyEnd = copy.Length - 32;
        SHA256.HashData(copy.AsSpan(0, bodyEnd)).CopyTo(copy, bodyEnd);
        return copy;
    }

    public static byte[] WithFormat(byte[] bundle, ushort format)
    {
        var copy = bundle.ToArray();
        BinaryPrimitives.WriteUInt16LittleEndian(copy.AsSpan(4), format);
        return copy;
    }

    public static void String(BinaryWriter writer, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        writer.Write((ushort)bytes.Length);
        writer.Write(bytes);
    }

    /// <summary>The tables a body starts with, all empty, after the bundle's name.</summary>
    public static void EmptyTables(BinaryWriter writer, string name = "raw")
    {
        String(writer, name);
        writer.Write(0u); // pictures
        writer.Write(0u); // meshes
        writer.Write(0u); // materials
        writer.Write(0u); // clips
    }

    /// <summary>An object's fields up to its components: name, active, tag, layer, identity placement.</summary>
    public static void ObjectHead(BinaryWriter writer, string name)
    {
        String(writer, name);
        writer.Write(true);
        String(writer, "Untagged");
        writer.Write(0);
        foreach (var value in (float[])[0, 0, 0, 0, 0, 0, 1, 1, 1, 1])
        {
            writer.Write(value);
        }
    }
}
