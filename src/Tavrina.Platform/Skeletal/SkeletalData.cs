/*
 * Builds skeletons and animation types from JSON text, checking the entries as it goes. Load gets
 * the text from disk, Parse walks the document, and the nested Reader turns entries into objects
 * and words the errors. Skeletons are read before animations, because an animation finds its
 * skeleton by name and checks its tracks against that skeleton's parts. The finished dictionaries
 * go to the private constructor and gain no entries afterwards. BodyAnimator looks up its types
 * here, in the shared Shipped instance unless it was given another.
 */
using System.Numerics;
using System.Text.Json;

namespace Tavrina.Platform.Skeletal;

/// <summary>
/// Skeletons and animation types read from a body data file. Every fault in a file is an
/// <see cref="InvalidDataException"/> that names the file and the entry, so content mistakes
/// show up at load rather than as a body drawn wrongly.
/// </summary>
public sealed class SkeletalData
{
    /// <summary>Where the shipped body data lies, next to the program.</summary>
    public static readonly string ShippedPath = Path.Combine(AppContext.BaseDirectory, "assets", "skeletal", "bodies.json");

    /// <summary>
    /// Lazy also remembers a failure: if the first load throws, later uses of Shipped throw the
    /// same exception without reading the file again.
    /// </summary>
    private static readonly Lazy<SkeletalData> ShippedData = new(() => Load(ShippedPath));

    private readonly Dictionary<string, Skeleton> skeletons;
    private readonly Dictionary<string, AnimationType> types;

    /// <summary>
    /// Stores the dictionaries as given, without a copy or a check; Parse has filled and checked
    /// them by then.
    /// </summary>
    private SkeletalData(Dictionary<string, Skeleton> skeletons, Dictionary<string, AnimationType> types)
    {
        this.skeletons = skeletons;
        this.types = types;
    }

    /// <summary>The shipped bodies, read once on first use.</summary>
    public static SkeletalData Shipped => ShippedData.Value;

    public IReadOnlyDictionary<string, Skeleton> Skeletons => skeletons;

    public IReadOnlyDictionary<string, AnimationType> Types => types;

    /// <summary>
    /// Null for an unknown name, which BodyAnimator.Play turns into one warning. Case counts, since
    /// Parse builds the dictionary with an ordinal comparer.
    /// </summary>
    public AnimationType? FindType(string name) => types.GetValueOrDefault(name);

    /// <summary>
    /// Turns a missing or unreadable file into the same exception type as bad content, with the
    /// cause kept as the inner exception. The path doubles as the source name in later errors.
    /// </summary>
    public static SkeletalData Load(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"'{path}': the body data file couldn't be read: {e.Message}", e);
        }
        return Parse(json, path);
    }

    /// <param name="source">The name errors give for the file.</param>
    public static SkeletalData Parse(string json, string source = "body data")
    {
        JsonDocument document;
        try
        {
            // Comments and trailing commas are let through, so the data file can be annotated by
            // hand.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // LineNumber counts from 0, hence the + 1 to match what an editor shows.
            throw new InvalidDataException($"'{source}': not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
        // The elements read below are views into the document and die with it, so everything kept
        // must be turned into strings, numbers and objects before this block ends.
        using (document)
        {
            var reader = new Reader(source);
            var root = document.RootElement;
            // The kind is tested first because TryGetProperty throws on an element that isn't an
            // object. Whether both properties are lists is left to Reader.Array.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("skeletons", out _) || !root.TryGetProperty("animations", out _))
            {
                throw reader.Fault("file", "expected an object with \"skeletons\" and \"animations\"");
            }
            var skeletons = new Dictionary<string, Skeleton>(StringComparer.Ordinal);
            foreach (var entry in reader.Array(root, "skeletons", "file"))
            {
                var skeleton = reader.ReadSkeleton(entry);
                // TryAdd rather than the indexer, so a repeated name is reported instead of the
                // later skeleton quietly replacing the earlier.
                if (!skeletons.TryAdd(skeleton.Name, skeleton))
                {
                    throw reader.Fault($"skeleton '{skeleton.Name}'", "the name is used twice");
                }
            }
            var types = new Dictionary<string, AnimationType>(StringComparer.Ordinal);
            foreach (var entry in reader.Array(root, "animations", "file"))
            {
                var type = reader.ReadType(entry, skeletons);
                if (!types.TryAdd(type.Name, type))
                {
                    throw reader.Fault($"animation '{type.Name}'", "the name is used twice");
                }
            }
            return new SkeletalData(skeletons, types);
        }
    }

    /// <summary>
    /// Holds the source name for its messages and no other state. The entry argument passed between
    /// its methods is the place an error names, and grows with depth, as in "animation 'X', variant
    /// Left, track 'arm', frame 6".
    /// </summary>
    private sealed class Reader(string source)
    {
        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write throw inside ?? and
        /// switch expressions.
        /// </summary>
        public InvalidDataException Fault(string entry, string problem) => new($"'{source}': {entry}: {problem}.");

        /// <summary>
        /// Not an iterator method, so a wrong kind fails at the call and not at the first step of
        /// the caller's loop.
        /// </summary>
        public IEnumerable<JsonElement> Array(JsonElement owner, string property, string entry)
        {
            if (!owner.TryGetProperty(property, out var value) || value.ValueKind != JsonValueKind.Array)
            {
                throw Fault(entry, $"\"{property}\" must be a list");
            }
            return value.EnumerateArray();
        }

        /// <summary>
        /// The name is read first: String also proves that the entry is an object, which the
        /// property lookups after it rely on. The same holds for the parts below and for ReadType.
        /// </summary>
        public Skeleton ReadSkeleton(JsonElement entry)
        {
            var name = String(entry, "name", "a skeleton");
            var where = $"skeleton '{name}'";
            var parts = new List<BodyPart>();
            foreach (var item in Array(entry, "parts", where))
            {
                var partName = String(item, "name", $"{where}, a part");
                var at = $"{where}, part '{partName}'";
                // A null fallback makes the property required. The pivot falls back to the quad's
                // centre and the offset to zero.
                var size = Vector(item, "size", at, null);
                if (size.X <= 0 || size.Y <= 0)
                {
                    throw Fault(at, "\"size\" must be positive");
                }
                var uv = Numbers(item, "uv", at, 4) ?? throw Fault(at, "\"uv\" is missing");
                parts.Add(new BodyPart(
                    partName,
                    size,
                    Vector(item, "pivot", at, new Vector2(0.5f, 0.5f)),
                    OptionalString(item, "parent", at),
                    Vector(item, "offset", at, Vector2.Zero),
                    item.TryGetProperty("order", out var order) ? Int(order, "order", at) : 0,
                    new Rect(uv[0], uv[1], uv[2], uv[3])));
            }
            return new Skeleton(name, ParentsFirst(parts, where));
        }

        public AnimationType ReadType(JsonElement entry, Dictionary<string, Skeleton> skeletons)
        {
            var name = String(entry, "name", "an animation");
            var where = $"animation '{name}'";
            var skeletonName = String(entry, "skeleton", where);
            var skeleton = skeletons.GetValueOrDefault(skeletonName) ?? throw Fault(where, $"no skeleton is called '{skeletonName}'");
            // Frames per second, 12 when absent. Zero has to be refused because AnimationVariant
            // divides by it to get its duration.
            var fps = entry.TryGetProperty("fps", out var fpsValue) ? Number(fpsValue, "fps", where) : 12;
            if (fps <= 0)
            {
                throw Fault(where, "\"fps\" must be positive");
            }
            // An animation without "loop" loops; the switch runs when the property is there.
            var loop = !entry.TryGetProperty("loop", out var loopValue) || loopValue.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fault(where, "\"loop\" must be true or false"),
            };
            if (!entry.TryGetProperty("variants", out var variantsValue) || variantsValue.ValueKind != JsonValueKind.Object)
            {
                throw Fault(where, "\"variants\" must be an object keyed by direction");
            }

            // Variants are gathered before any is read, so "mirrorOf" may name one that comes
            // later in the file. A direction given twice keeps its last value.
            var raw = new Dictionary<Direction, JsonElement>();
            foreach (var property in variantsValue.EnumerateObject())
            {
                // TryParse also accepts numerals, so IsDefined is needed to turn away a name such
                // as "7".
                if (!Enum.TryParse<Direction>(property.Name, ignoreCase: false, out var direction) || !Enum.IsDefined(direction))
                {
                    throw Fault(where, $"'{property.Name}' is not a direction (Right, Left, Up or Down)");
                }
                raw[direction] = property.Value;
            }
            // Checked here so the error names the source; the AnimationType constructor would
            // throw an ArgumentException instead.
            if (raw.Count == 0)
            {
                throw Fault(where, "it has no variants");
            }

            var variants = new List<AnimationVariant>();
            foreach (var (direction, value) in raw)
            {
                var at = $"{where}, variant {direction}";
                if (value.ValueKind != JsonValueKind.Object)
                {
                    throw Fault(at, "must be an object with \"tracks\" or \"mirrorOf\"");
                }
                var mirrored = false;
                var body = value;
                if (value.TryGetProperty("mirrorOf", out var mirrorValue))
                {
                    var sourceName = mirrorValue.GetString() ?? "";
                    // The source must have tracks of its own: a variant that itself has "mirrorOf"
                    // is refused, which rules out chains, loops and a variant naming itself. With
                    // "Left": {"mirrorOf": "Right"}, body becomes Right's element, so Left gets
                    // Right's tracks and is marked mirrored.
                    if (!Enum.TryParse<Direction>(sourceName, out var sourceDirection) || !raw.TryGetValue(sourceDirection, out body) || body.TryGetProperty("mirrorOf", out _))
                    {
                        throw Fault(at, $"\"mirrorOf\" must name a variant of this animation with keyframes of its own, not '{sourceName}'");
                    }
                    mirrored = true;
                }
                else if (value.TryGetProperty("mirrored", out var mirroredValue))
                {
                    // For a variant with its own tracks that are still to be drawn flipped. Beside
                    // "mirrorOf" this property isn't looked at.
                    mirrored = mirroredValue.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw Fault(at, "\"mirrored\" must be true or false"),
                    };
                }
                var tracks = ReadTracks(body, skeleton, at);
                // PartTrack sorts its keyframes, so the last one has the highest frame. Max throws
                // on an empty list, hence the case for no tracks.
                var lastFrame = tracks.Count == 0 ? 0 : tracks.Max(t => t.Keyframes[^1].Frame);
                // A given "length" covers all variants of the animation; without it, each variant
                // ends at its own last keyframe. Keyframes at 0, 6 and 12 give length 12, which is
                // one second at 12 fps. A length of 10 would be refused below, and 16 leaves a
                // loop four frames to blend back to its first pose.
                var length = entry.TryGetProperty("length", out var lengthValue) ? Number(lengthValue, "length", where) : lastFrame;
                if (length < lastFrame)
                {
                    throw Fault(at, $"a keyframe at frame {lastFrame} lies past the length {length}");
                }
                variants.Add(new AnimationVariant(direction, fps, length, loop, tracks, mirrored));
            }
            return new AnimationType(name, skeleton, variants);
        }

        private List<PartTrack> ReadTracks(JsonElement variant, Skeleton skeleton, string where)
        {
            if (!variant.TryGetProperty("tracks", out var tracksValue) || tracksValue.ValueKind != JsonValueKind.Object)
            {
                throw Fault(where, "\"tracks\" must be an object keyed by part name");
            }
            var tracks = new List<PartTrack>();
            foreach (var property in tracksValue.EnumerateObject())
            {
                var at = $"{where}, track '{property.Name}'";
                // A misspelt part name would otherwise go unnoticed, as sampling looks tracks up
                // by part name and leaves a part without one at rest.
                if (skeleton.Find(property.Name) is null)
                {
                    throw Fault(at, $"skeleton '{skeleton.Name}' has no such part");
                }
                if (property.Value.ValueKind != JsonValueKind.Array || property.Value.GetArrayLength() == 0)
                {
                    throw Fault(at, "must be a non-empty list of keyframes");
                }
                var keys = new List<Keyframe>();
                foreach (var key in property.Value.EnumerateArray())
                {
                    if (key.ValueKind != JsonValueKind.Object || !key.TryGetProperty("frame", out var frameValue))
                    {
                        throw Fault(at, "every keyframe needs a \"frame\"");
                    }
                    var frame = Number(frameValue, "frame", at);
                    if (frame < 0)
                    {
                        throw Fault(at, "frames start at 0");
                    }
                    var keyAt = $"{at}, frame {frame}";
                    var scale = Vector2.One;
                    if (key.TryGetProperty("scale", out var scaleValue))
                    {
                        // A single number scales both axes, so 2 means (2, 2); a list gives x and
                        // y separately.
                        scale = scaleValue.ValueKind == JsonValueKind.Number ? new Vector2(Number(scaleValue, "scale", keyAt)) : Vector(key, "scale", keyAt, null);
                    }
                    keys.Add(new Keyframe(frame, new PartPose(
                        Vector(key, "offset", keyAt, Vector2.Zero),
                        key.TryGetProperty("angle", out var angle) ? Number(angle, "angle", keyAt) : 0,
                        scale)));
                }
                tracks.Add(new PartTrack(property.Name, keys));
            }
            return tracks;
        }

        /// <summary>
        /// Orders parts so that a parent precedes its children, depth first. BodyMeshBuilder
        /// computes frames in part order and multiplies by the parent's, which must already be
        /// filled in. Hand (on arm), arm (on torso), torso comes out as torso, arm, hand.
        /// </summary>
        private List<BodyPart> ParentsFirst(List<BodyPart> parts, string where)
        {
            var byName = new Dictionary<string, BodyPart>(StringComparer.Ordinal);
            foreach (var part in parts)
            {
                if (!byName.TryAdd(part.Name, part))
                {
                    throw Fault($"{where}, part '{part.Name}'", "the name is used twice");
                }
            }
            var ordered = new List<BodyPart>();
            var placed = new HashSet<string>(StringComparer.Ordinal);
            var visiting = new HashSet<string>(StringComparer.Ordinal);
            void Place(BodyPart part)
            {
                if (placed.Contains(part.Name))
                {
                    return;
                }
                // Names stay in visiting for good, but finished parts have returned above. A name
                // met again here is therefore still waiting for its own parent: with A on B and B
                // on A, placing A leads to B and back to A, which fails instead of recursing
                // without end.
                if (!visiting.Add(part.Name))
                {
                    throw Fault($"{where}, part '{part.Name}'", "its parents lead back to itself");
                }
                if (part.Parent is { } parentName)
                {
                    var parent = byName.GetValueOrDefault(parentName) ?? throw Fault($"{where}, part '{part.Name}'", $"the parent '{parentName}' is not a part of this skeleton");
                    Place(parent);
                }
                placed.Add(part.Name);
                ordered.Add(part);
            }
            foreach (var part in parts)
            {
                Place(part);
            }
            return ordered;
        }

        private string String(JsonElement owner, string property, string entry)
        {
            if (owner.ValueKind != JsonValueKind.Object || !owner.TryGetProperty(property, out var value) || value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(value.GetString()))
            {
                throw Fault(entry, $"\"{property}\" must be a non-empty string");
            }
            return value.GetString()!;
        }

        /// <summary>
        /// Absent and JSON null both mean no value, which for "parent" makes a root part.
        /// </summary>
        private string? OptionalString(JsonElement owner, string property, string entry)
        {
            if (!owner.TryGetProperty(property, out var value) || value.ValueKind == JsonValueKind.Null)
            {
                return null;
            }
            return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Fault(entry, $"\"{property}\" must be a string");
        }

        /// <summary>
        /// The kind test comes first because TryGetSingle throws on other kinds. IsFinite refuses a
        /// value too large for a float, such as 1e39, which can come out as infinity.
        /// </summary>
        private float Number(JsonElement value, string property, string entry) =>
            value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) && float.IsFinite(number)
                ? number
                : throw Fault(entry, $"\"{property}\" must be a number");

        /// <summary>
        /// Fractions and values outside the 32-bit range are refused, not rounded or clipped.
        /// </summary>
        private int Int(JsonElement value, string property, string entry) =>
            value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) ? number : throw Fault(entry, $"\"{property}\" must be a whole number");

        /// <summary>
        /// Null means the property is absent, leaving the caller to pick a default or an error. A
        /// present value of the wrong kind or count is a fault even where a default exists, and
        /// that includes JSON null.
        /// </summary>
        private float[]? Numbers(JsonElement owner, string property, string entry, int count)
        {
            if (!owner.TryGetProperty(property, out var value))
            {
                return null;
            }
            if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
            {
                throw Fault(entry, $"\"{property}\" must be a list of {count} numbers");
            }
            return value.EnumerateArray().Select(v => Number(v, property, entry)).ToArray();
        }

        private Vector2 Vector(JsonElement owner, string property, string entry, Vector2? fallback)
        {
            var numbers = Numbers(owner, property, entry, 2);
            if (numbers is null)
            {
                return fallback ?? throw Fault(entry, $"\"{property}\" is missing");
            }
            return new Vector2(numbers[0], numbers[1]);
        }
    }
}
