/*
 * Runs each named change on a new Tree, then compares every node's LocalToWorldMatrix with the
 * product that Expected builds by walking up the parents. The reads made before or between the
 * edits decide which matrices are already cached when the next edit comes, so their place in a
 * case matters as much as the edits do. A separate test checks that a node's SubtreeVersion
 * changes with a real edit below it and not when a value is set to itself.
 */
using System.Numerics;

namespace Tavrina.Platform.Tests.Core;

/// <summary>
/// The cached world matrices after every kind of change, read in every order: each node's cached matrix
/// must equal the product of the local matrices up its chain, computed afresh.
/// </summary>
public sealed class WorldMatrixCacheTests
{
    /// <summary>
    /// The keys are also the theory's data, so a new entry becomes a test case by itself. Reads
    /// assigned to a discard are there for their effect on the cache, and removing one changes what
    /// the case covers. "Dirty" means edited since the matrix was last read.
    /// </summary>
    private static readonly Dictionary<string, Action<Tree>> Changes = new()
    {
        ["a clean branch moved under a dirty parent"] = tree =>
        {
            tree.ReadAll();
            tree.Other.Transform.LocalPosition = new Vector3(3, -1, 2);
            // The moved branch has matrices cached under its old parent, while the new parent's is
            // out of date. Both have to be worked out again.
            tree.Child.Transform.SetParent(tree.Other.Transform, keepWorld: false);
        },
        ["a clean branch moved under a dirty parent, keeping its world place"] = tree =>
        {
            tree.ReadAll();
            tree.Other.Transform.LocalScale = new Vector3(2, 1, 0.5f);
            // The new local values depend on the new parent's matrix, which must be current at
            // this point. The test then checks that matrices agree with the local values, not that
            // the world place was held.
            tree.Child.Transform.SetParent(tree.Other.Transform, keepWorld: true);
        },
        ["a dirty branch moved under a clean parent"] = tree =>
        {
            tree.ReadAll();
            tree.Child.Transform.LocalRotation = Rotations.Euler(0, 0, 45);
            tree.Child.Transform.SetParent(tree.Other.Transform, keepWorld: false);
        },
        ["a clean child of a parent moved after the child was read"] = tree =>
        {
            _ = tree.Grandchild.Transform.Position;
            tree.Child.Transform.LocalPosition = new Vector3(0, 7, 0);
        },
        ["a parent moved twice, its child read between"] = tree =>
        {
            tree.Top.Transform.LocalPosition = new Vector3(1, 1, 1);
            // The first move has already made the child out of date. This read refreshes it, so
            // the second change to Top has to reach it again.
            _ = tree.Child.Transform.Position;
            tree.Top.Transform.LocalRotation = Rotations.Euler(30, 0, 0);
        },
        ["a child moved below an ancestor already dirty"] = tree =>
        {
            tree.ReadAll();
            tree.Top.Transform.LocalPosition = new Vector3(-2, 0, 0);
            tree.Grandchild.Transform.LocalPosition = new Vector3(0, 0, 4);
            // Only Top is read, so an up-to-date ancestor can sit above descendants that are still
            // out of date when Child changes next.
            _ = tree.Top.Transform.Position;
            tree.Child.Transform.LocalScale = new Vector3(3, 3, 3);
        },
        ["a branch switched off, its parent moved, switched on again"] = tree =>
        {
            tree.ReadAll();
            tree.Child.SetActive(false);
            // The move happens while the branch is inactive, and it must still count for the
            // branch once it is switched on again.
            tree.Top.Transform.LocalPosition = new Vector3(0, -5, 0);
            tree.Child.SetActive(true);
        },
        ["a branch taken to the top level and back"] = tree =>
        {
            tree.ReadAll();
            tree.Child.Transform.SetParent(null, keepWorld: true);
            tree.Top.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
            // Read as a top-level node, Child gets a matrix with no parent in it. Going back under
            // Top, which has turned meanwhile, must replace that one.
            _ = tree.Child.Transform.Position;
            tree.Child.Transform.SetParent(tree.Top.Transform, keepWorld: true);
        },
        ["a copy made under a dirty parent"] = tree =>
        {
            tree.ReadAll();
            tree.Other.Transform.LocalPosition = new Vector3(9, 0, 0);
            // No reference to the copy is kept. It is checked because the test goes through all of
            // the engine's objects.
            tree.Engine.Instantiate(tree.Child, tree.Other.Transform);
        },
        ["a node set to the place it already has"] = tree =>
        {
            tree.ReadAll();
            tree.Child.Transform.LocalPosition = tree.Child.Transform.LocalPosition;
            tree.Child.Transform.LocalScale = tree.Child.Transform.LocalScale;
            // The edits above change nothing and may be skipped. This real move must still reach
            // Child and Grandchild afterwards.
            tree.Top.Transform.LocalPosition = new Vector3(0, 0, -3);
        },
    };

    /// <summary>
    /// Only the names are handed to xUnit, and the test looks the action up again by name.
    /// </summary>
    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void Every_world_matrix_is_the_product_of_the_local_ones_after(string change)
    {
        var tree = new Tree();

        Changes[change](tree);

        foreach (var node in tree.Engine.Objects.All())
        {
            AssertNear(Expected(node.Transform), node.Transform.LocalToWorldMatrix, node.Path);
        }
    }

    [Fact]
    public void Setting_the_place_a_node_already_has_leaves_its_version_as_it_was()
    {
        var tree = new Tree();
        // The version is taken at Top while the edits are made two levels below, so the check also
        // covers changes being passed up the chain.
        var version = tree.Top.Transform.SubtreeVersion;

        tree.Grandchild.Transform.LocalPosition = tree.Grandchild.Transform.LocalPosition;
        tree.Grandchild.Transform.LocalScale = tree.Grandchild.Transform.LocalScale;
        Assert.Equal(version, tree.Top.Transform.SubtreeVersion);

        tree.Grandchild.Transform.LocalPosition += Vector3.UnitX;
        Assert.NotEqual(version, tree.Top.Transform.SubtreeVersion);
    }

    /// <summary>
    /// Uses local values only and so can't repeat a caching mistake. System.Numerics multiplies row
    /// vectors from the left, so scale comes first, then rotation, then translation, and the
    /// parent's matrix goes on the right. The recursion ends at a node without a parent.
    /// </summary>
    private static Matrix4x4 Expected(Transform node)
    {
        var local = Matrix4x4.CreateScale(node.LocalScale)
            * Matrix4x4.CreateFromQuaternion(node.LocalRotation)
            * Matrix4x4.CreateTranslation(node.LocalPosition);
        return node.Parent is null ? local : local * Expected(node.Parent);
    }

    private static void AssertNear(Matrix4x4 expected, Matrix4x4 actual, string path)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                if (MathF.Abs(expected[row, column] - actual[row, column]) > 1e-4f)
                {
                    Assert.Fail($"'{path}': expected {expected}, got {actual}.");
                }
            }
        }
    }

    /// <summary>top / child / grandchild, and another top-level node, each moved, turned and scaled.</summary>
    private sealed class Tree
    {
        /// <summary>
        /// Parents are made before their children because Create takes the parent's transform.
        /// Every node gets a place of its own, so a matrix built from the wrong parent gives a
        /// visible difference.
        /// </summary>
        public Tree()
        {
            Engine = new TestWorld().Engine;
            Top = Place(Engine.Create("top"), new Vector3(1, 2, 3), Rotations.Euler(0, 30, 0), 2);
            Child = Place(Engine.Create("child", Top.Transform), new Vector3(0, 1, 0), Rotations.Euler(10, 0, 0), 0.5f);
            Grandchild = Place(Engine.Create("grandchild", Child.Transform), new Vector3(2, 0, 0), Rotations.Euler(0, 0, 20), 1.5f);
            Other = Place(Engine.Create("other"), new Vector3(-4, 0, 1), Rotations.Euler(0, -60, 0), 1);
        }

        public Engine Engine { get; }

        public SceneObject Top { get; }

        public SceneObject Child { get; }

        public SceneObject Grandchild { get; }

        public SceneObject Other { get; }

        /// <summary>
        /// Reads each node's world matrix once, so that the edit that follows meets a filled cache.
        /// </summary>
        public void ReadAll()
        {
            foreach (var node in Engine.Objects.All())
            {
                _ = node.Transform.LocalToWorldMatrix;
            }
        }

        private static SceneObject Place(SceneObject node, Vector3 position, Quaternion rotation, float scale)
        {
            node.Transform.LocalPosition = position;
            node.Transform.LocalRotation = rotation;
            node.Transform.LocalScale = new Vector3(scale);
            return node;
        }
    }
}
