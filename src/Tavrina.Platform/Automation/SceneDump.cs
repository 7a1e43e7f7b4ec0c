/*
 * Turns the running engine's state into one JSON document, either as a string or saved to a file.
 * Saving builds the whole text first; building walks the engine's objects and passes a single JSON
 * writer down through the helpers, which append to it in document order. Each helper must
 * therefore close whatever object or array it opens before it returns. Components from outside the
 * engine's assembly are read by reflection, where one method decides which types are shown and
 * another must know how to write each of them.
 */
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Tavrina.Platform.Automation;

/// <summary>
/// Writes what the world holds at one frame as JSON, for tests and for bug reports: the scene, the
/// frame, the screen, and every object in hierarchy order, active or not, with its local position and
/// scale, the texts of its labels, the images it shows, and its components. The app's own components
/// also show their public state (fields and readable properties of simple types), such as a carousel's
/// page number; the engine's components show their type only.
/// </summary>
public static class SceneDump
{
    /// <summary>
    /// The assembly that declares Engine marks the border between engine and app: WriteObject uses
    /// it to choose which components show fields, and WriteState to leave out inherited engine
    /// properties.
    /// </summary>
    private static readonly Assembly EngineAssembly = typeof(Engine).Assembly;

    /// <summary>The dump as indented JSON text.</summary>
    public static string Build(Engine engine)
    {
        using var buffer = new MemoryStream();
        // The writer holds output back until it is flushed, so its block has to end, disposing it,
        // before the buffer is read; otherwise the end of the text could be missing.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            Write(engine, writer);
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Writes the dump to <paramref name="path"/>, making its folder when needed.</summary>
    public static void Save(Engine engine, string path)
    {
        // The full path is taken first so that a bare file name such as dump.json still yields a
        // folder. A root path has none, hence the check for null.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        // Build runs before the file is opened, so if it throws, an existing file at this path
        // keeps its content. The text is written without a byte order mark.
        File.WriteAllText(path, Build(engine), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }

    private static void Write(Engine engine, Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("scene", engine.ActiveSceneName);
        w.WriteNumber("frame", engine.Time.FrameCount);
        w.WriteNumber("time", engine.Time.Time);
        w.WriteStartObject("screen");
        w.WriteNumber("width", engine.Screen.Width);
        w.WriteNumber("height", engine.Screen.Height);
        w.WriteString("orientation", engine.Screen.Orientation.ToString());
        w.WriteEndObject();
        w.WriteStartArray("objects");
        foreach (var obj in engine.Objects.All())
        {
            WriteObject(obj, w);
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteObject(SceneObject obj, Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("path", obj.Path);
        w.WriteBoolean("activeSelf", obj.ActiveSelf);
        w.WriteBoolean("activeInHierarchy", obj.ActiveInHierarchy);
        WriteVector(w, "localPosition", obj.Transform.LocalPosition);
        WriteVector(w, "localScale", obj.Transform.LocalScale);

        w.WriteStartArray("labels");
        foreach (var label in obj.GetComponents<Label>())
        {
            w.WriteStringValue(label.DisplayedText);
        }
        w.WriteEndArray();

        w.WriteStartArray("images");
        // Every component is offered to WriteImage, which writes nothing for those that show no
        // image, so the array may end up empty.
        foreach (var c in obj.Components)
        {
            WriteImage(c, w);
        }
        w.WriteEndArray();

        w.WriteStartArray("components");
        foreach (var c in obj.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }
            w.WriteStartObject();
            w.WriteString("type", c.GetType().Name);
            // The test is on the component's concrete type, so an app class derived from an engine
            // component counts as the app's and gets fields.
            if (c.GetType().Assembly != EngineAssembly)
            {
                w.WriteStartObject("fields");
                WriteState(c, w);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteImage(Component c, Utf8JsonWriter w)
    {
        // The name falls back by kind: a FlatImage without a sprite gives its shape, while a
        // RawImage without a texture or a SpriteRenderer without a sprite gives null, which is
        // written as a JSON null. A new image type needs its own arm here to appear in the dump.
        var (kind, image, colour) = c switch
        {
            FlatImage f => ("FlatImage", f.Sprite is { } s ? SpriteName(s) : f.Shape.ToString(), f.Colour),
            RawImage r => ("RawImage", r.Texture is { } t ? TextureName(t) : null, r.Colour),
            SpriteRenderer s => ("SpriteRenderer", s.Sprite is { } sprite ? SpriteName(sprite) : null, s.Colour),
            _ => (null, null, default),
        };
        // A null kind comes only from the last arm, for a component that is no image; a missing
        // picture still has its kind and is written.
        if (kind is null)
        {
            return;
        }
        w.WriteStartObject();
        w.WriteString("kind", kind);
        w.WriteString("image", image);
        w.WriteString("colour", colour.ToString());
        w.WriteBoolean("enabled", c.Enabled);
        w.WriteEndObject();
    }

    /// <summary>
    /// Prefers the texture's source path, then the sprite's own name, then whatever TextureName can
    /// find, so two sprites cut from one sourced texture show the same text.
    /// </summary>
    private static string SpriteName(Sprite sprite) =>
        sprite.Texture is Texture2D { SourcePath: { Length: > 0 } source } ? source
        : sprite.Name.Length > 0 ? sprite.Name
        : TextureName(sprite.Texture);

    /// <summary>
    /// Without a path or a name the type and size stand in, such as "Texture2D 64x32", so the
    /// result is never empty.
    /// </summary>
    private static string TextureName(ITexture texture) =>
        texture is Texture2D { SourcePath: { Length: > 0 } source } ? source
        : texture.Name.Length > 0 ? texture.Name
        : $"{texture.GetType().Name} {texture.Width}x{texture.Height}";

    private static void WriteState(Component c, Utf8JsonWriter w)
    {
        const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;
        var type = c.GetType();
        // Public instance fields include inherited ones, and unlike the properties below they are
        // not filtered by the assembly that declares them.
        foreach (var field in type.GetFields(Public))
        {
            if (IsSimple(field.FieldType))
            {
                WriteValue(w, field.Name, field.GetValue(c));
            }
        }
        foreach (var property in type.GetProperties(Public))
        {
            // Skips private getters, indexers, which would need arguments, and properties declared
            // by engine base classes. A property that an app class overrides is declared there and
            // so passes.
            if (property.GetMethod is not { IsPublic: true } || property.GetIndexParameters().Length > 0
                || property.DeclaringType?.Assembly == EngineAssembly || !IsSimple(property.PropertyType))
            {
                continue;
            }
            object? value;
            try
            {
                // This runs the app's own getter, so a dump has whatever side effects that getter
                // has. The value is fetched before its name is written, so a getter that throws
                // leaves no half-written property behind.
                value = property.GetValue(c);
            }
            catch (TargetInvocationException)
            {
                // A getter that fails in this state says nothing useful about it.
                continue;
            }
            WriteValue(w, property.Name, value);
        }
    }

    /// <summary>
    /// Types accepted here must have a matching case in WriteValue, whose default handles only
    /// numbers. A nullable such as int? is neither primitive nor an enum, so it is left out, as are
    /// collections and object references.
    /// </summary>
    private static bool IsSimple(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)
        || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Rgba);

    private static void WriteValue(Utf8JsonWriter w, string name, object? value)
    {
        switch (value)
        {
            // Of the types IsSimple lets through only string can be null; the others are value
            // types.
            case null:
                w.WriteNull(name);
                break;
            case bool b:
                w.WriteBoolean(name, b);
                break;
            case string s:
                w.WriteString(name, s);
                break;
            // Enums are written by name, so this case has to stand before the default, which would
            // turn them into numbers.
            case Enum e:
                w.WriteString(name, e.ToString());
                break;
            case char ch:
                w.WriteString(name, ch.ToString());
                break;
            case Vector2 v:
                w.WriteStartArray(name);
                WriteNumber(w, v.X);
                WriteNumber(w, v.Y);
                w.WriteEndArray();
                break;
            case Vector3 v:
                WriteVector(w, name, v);
                break;
            case Rgba colour:
                w.WriteString(name, colour.ToString());
                break;
            case float f:
                // The name goes out separately because WriteNumber writes only a value, which may
                // be a number or a text.
                w.WritePropertyName(name);
                WriteNumber(w, f);
                break;
            case double d:
                w.WritePropertyName(name);
                WriteNumber(w, d);
                break;
            case decimal m:
                w.WriteNumber(name, m);
                break;
            default:
                // The remaining integer types all fit a decimal exactly, even the largest ulong,
                // 18446744073709551615, which a double would round.
                w.WriteNumber(name, Convert.ToDecimal(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        WriteNumber(w, v.X);
        WriteNumber(w, v.Y);
        WriteNumber(w, v.Z);
        w.WriteEndArray();
    }

    /// <summary>
    /// Floats have their own overload because widening to double would change the text: 0.1f would
    /// come out as 0.10000000149011612 instead of 0.1.
    /// </summary>
    private static void WriteNumber(Utf8JsonWriter w, float value)
    {
        if (float.IsFinite(value))
        {
            w.WriteNumberValue(value);
        }
        else
        {
            // JSON has no infinity or NaN; the text keeps them readable.
            w.WriteStringValue(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private static void WriteNumber(Utf8JsonWriter w, double value)
    {
        // The writer throws on NaN and the infinities, so a single bad value would otherwise abort
        // the whole dump.
        if (double.IsFinite(value))
        {
            w.WriteNumberValue(value);
        }
        else
        {
            w.WriteStringValue(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
