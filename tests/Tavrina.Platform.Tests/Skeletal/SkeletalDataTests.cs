/*
 * Checks the loading of skeletal data: the contents of the shipped file, and the errors for files
 * that are missing or faulty. Load takes a path, Parse takes JSON text with a name to show in
 * messages, and Shipped gives the data that comes with the program. Failures must surface as
 * InvalidDataException whose message names the file and, for faulty content, the entry at fault.
 * When an animation type is added to, renamed in or removed from the shipped file, ShippedTypes
 * has to follow.
 */
using Tavrina.Platform.Skeletal;

namespace Tavrina.Platform.Tests.Skeletal;

public sealed class SkeletalDataTests
{
    /// <summary>
    /// Each row holds the type's name, its skeleton and exactly the directions that have a variant
    /// of their own; a direction too many or too few in the file fails the test.
    /// </summary>
    public static TheoryData<string, string, Direction[]> ShippedTypes => new()
    {
        { "dBareHands_Idle", "child", new[] { Direction.Right, Direction.Left } },
        { "dBareHands_Walk", "child", new[] { Direction.Right, Direction.Left } },
        { "dBareHands_JumpRight", "child", new[] { Direction.Right } },
        { "dBareHands_JumpLeft", "child", new[] { Direction.Left } },
        { "dBareHands_Hit", "child", new[] { Direction.Right, Direction.Left } },
        { "dBareHands_PunchQuickAttack", "child", new[] { Direction.Right, Direction.Left } },
        { "dBareHands_Punch", "child", new[] { Direction.Right, Direction.Left } },
        { "dMarine_Idle", "marine", new[] { Direction.Right, Direction.Left } },
        { "dMarine_Walk", "marine", new[] { Direction.Right, Direction.Left } },
    };

    /// <summary>
    /// For a type with only a Right variant, such as dBareHands_JumpRight, VariantFor(Left) falls
    /// back to that unmirrored variant, so Mirrored must be false. dBareHands_JumpLeft has only
    /// Left, and that one must still be mirrored.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedTypes))]
    public void The_shipped_file_holds_each_type_with_its_variants(string name, string skeleton, Direction[] directions)
    {
        var data = SkeletalData.Load(SkeletalData.ShippedPath);

        var type = data.FindType(name);
        Assert.NotNull(type);
        Assert.Equal(skeleton, type.Skeleton.Name);
        // Both sides are sorted because the order of the variants does not matter here.
        Assert.Equal(directions.Order(), type.Variants.Keys.Order());
        foreach (var variant in type.Variants.Values)
        {
            Assert.NotEmpty(variant.Tracks);
            Assert.True(variant.Duration > 0, $"{name} {variant.Direction} has no length");
        }
        // Left-facing variants are drawn flipped from right-facing keyframes.
        Assert.Equal(type.Variants.ContainsKey(Direction.Left), type.VariantFor(Direction.Left).Mirrored);
    }

    [Fact]
    public void The_shipped_bodies_have_head_torso_two_arms_and_two_legs_with_the_torso_first()
    {
        var data = SkeletalData.Shipped;

        foreach (var skeleton in data.Skeletons.Values)
        {
            // Sorting makes this a check of the set of names alone; the place of the torso in the
            // list is checked separately below.
            Assert.Equal(
                new[] { "armBack", "armFront", "head", "legBack", "legFront", "torso" },
                skeleton.Parts.Select(p => p.Name).Order());
            Assert.Equal("torso", skeleton.Parts[0].Name);
        }
        Assert.True(data.Types["dBareHands_Idle"].VariantFor(Direction.Right).Loop);
        Assert.False(data.Types["dBareHands_Punch"].VariantFor(Direction.Right).Loop);
    }

    /// <summary>
    /// The content is valid JSON, but its root is an array and not an object. That must be reported
    /// as a data error about the missing "skeletons", not escape as an exception from the JSON
    /// reader.
    /// </summary>
    [Fact]
    public void Loading_a_file_that_is_a_table_of_damages_names_the_file()
    {
        var path = Path.Combine(Path.GetTempPath(), $"damages-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, """[ { "unit": "marine", "damage": 12 }, { "unit": "child", "damage": 5 } ]""");
        try
        {
            var error = Assert.Throws<InvalidDataException>(() => SkeletalData.Load(path));
            Assert.Contains(path, error.Message);
            Assert.Contains("\"skeletons\"", error.Message);
        }
        finally
        {
            // The file has to go even when an assertion fails, since nothing else here removes it
            // from the temporary folder.
            File.Delete(path);
        }
    }

    [Fact]
    public void A_missing_file_is_a_data_error_naming_the_path()
    {
        var path = Path.Combine(Path.GetTempPath(), $"absent-{Guid.NewGuid():N}.json");

        // Assert.Throws accepts only the exact type, so a FileNotFoundException from opening the
        // file would fail the test. Callers can thus handle absent and faulty files with one
        // catch.
        var error = Assert.Throws<InvalidDataException>(() => SkeletalData.Load(path));

        Assert.Contains(path, error.Message);
    }

    /// <summary>
    /// A valid root part that fills in for PART in the rows below. Those rows have a sound
    /// skeleton, so the error they provoke lies in the animations.
    /// </summary>
    private const string Part = """{ "name": "root", "size": [1, 1], "uv": [0, 0, 1, 1] }""";

    /// <summary>
    /// The expected text pins down where the message points: the part for skeleton errors, and the
    /// animation, variant, track or frame for the rest. In the loop row, a has parent b and b has
    /// parent a, so following parents never reaches a root. In the mirror row, Left refers to a
    /// Right variant that the animation does not define. In the length row, frame 9 lies beyond the
    /// stated 4.
    /// </summary>
    [Theory]
    [InlineData("""{ "damages": { "punch": 5, "kick": 8 } }""", "\"skeletons\"")]
    [InlineData("""{ "skeletons": [ ], "animations": [ """, "not valid JSON")]
    [InlineData("""{ "skeletons": [ { "name": "s", "parts": [ { "name": "arm", "size": [1, 1], "uv": [0, 0, 1, 1], "parent": "torso" } ] } ], "animations": [ ] }""", "part 'arm': the parent 'torso'")]
    [InlineData("""{ "skeletons": [ { "name": "s", "parts": [ { "name": "a", "size": [1, 1], "uv": [0, 0, 1, 1], "parent": "b" }, { "name": "b", "size": [1, 1], "uv": [0, 0, 1, 1], "parent": "a" } ] } ], "animations": [ ] }""", "lead back to itself")]
    [InlineData("""{ "skeletons": [ { "name": "s", "parts": [ { "name": "a", "size": [0, 1], "uv": [0, 0, 1, 1] } ] } ], "animations": [ ] }""", "part 'a': \"size\" must be positive")]
    [InlineData("""{ "skeletons": [ { "name": "s", "parts": [ { "name": "a", "size": [1, 1] } ] } ], "animations": [ ] }""", "part 'a': \"uv\" is missing")]
    [InlineData("""{ "skeletons": [ { "name": "s", "parts": [ PART ] } ], "animations": [ { "name": "X", "skeleton": "nobody", "variants": { } } ] }""", "animation 'X': no skeleton is called 'nobody'")]
    [InlineData("""{ "skeletons": [ { "name": "s", "parts": [ PART ] } ], "animations": [ { "name": "X", "skeleton": "s", "variants": { "Sideways": { "tracks": { } } } } ] }""", "animation 'X': 'Sideways' is not a direction")]
    [InlineData("""{ "skeletons": [ { "name": "s", "parts": [ PART ] } ], "animations": [ { "name": "X", "skeleton": "s", "variants": { "Right": { "tracks": { "tail": [ { "frame": 0 } ] } } } } ] }""", "variant Right, track 'tail': skeleton 's' has no such part")]
    [InlineData("""{ "skeletons": [ { "name": "s", "parts": [ PART ] } ], "animations": [ { "name": "X", "skeleton": "s", "variants": { "Right": { "tracks": { "root": [ { "angle": 3 } ] } } } } ] }""", "track 'root': every keyframe needs a \"frame\"")]
    [InlineData("""{ "skeletons": [ { "name": "s", "parts": [ PART ] } ], "animations": [ { "name": "X", "skeleton": "s", "variants": { "Right": { "tracks": { "root": [ { "frame": 0, "angle": "big" } ] } } } } ] }""", "track 'root', frame 0: \"angle\" must be a number")]
    [InlineData("""{ "skeletons": [ { "name": "s", "parts": [ PART ] } ], "animations": [ { "name": "X", "skeleton": "s", "variants": { "Left": { "mirrorOf": "Right" } } } ] }""", "variant Left: \"mirrorOf\"")]
    [InlineData("""{ "skeletons": [ { "name": "s", "parts": [ PART ] } ], "animations": [ { "name": "X", "skeleton": "s", "length": 4, "variants": { "Right": { "tracks": { "root": [ { "frame": 9 } ] } } } } ] }""", "past the length 4")]
    [InlineData("""{ "skeletons": [ { "name": "s", "parts": [ PART ] } ], "animations": [ { "name": "X", "skeleton": "s", "fps": 0, "variants": { } } ] }""", "animation 'X': \"fps\" must be positive")]
    [InlineData("""{ "skeletons": [ { "name": "s", "parts": [ PART ] } ], "animations": [ { "name": "X", "skeleton": "s", "variants": { "Right": { "tracks": { } } } }, { "name": "X", "skeleton": "s", "variants": { "Right": { "tracks": { } } } } ] }""", "animation 'X': the name is used twice")]
    public void A_faulty_file_names_the_file_and_the_bad_entry(string json, string expected)
    {
        // Replace is case-sensitive, so the "parts" keys stay as they are. The name faulty.json
        // only labels the message, as the JSON comes from the string.
        var error = Assert.Throws<InvalidDataException>(() => SkeletalData.Parse(json.Replace("PART", Part), "faulty.json"));

        Assert.StartsWith("'faulty.json': ", error.Message);
        Assert.Contains(expected, error.Message);
    }
}
