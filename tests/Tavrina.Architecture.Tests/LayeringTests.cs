/*
 * Reads the built assemblies and project files through Tree and fails when a dependency breaks the
 * layering. Project rules compare the references found with the AllowedUses table. Subsystem rules
 * work inside the app's assembly: SubsystemUses gathers the types each one uses through TypeUses,
 * groups them by namespace, and FindCircle searches the resulting graph. The type names kept along
 * the way serve the failure messages, so a broken rule points to the code that breaks it.
 */
using Mono.Cecil;

namespace Tavrina.Architecture.Tests;

/// <summary>
/// The layering the README's Architecture section writes down, read off the built assemblies and the project
/// files: who may use whom, that the window never names an app component, and that the app's subsystems
/// do not use one another in circles.
/// </summary>
public sealed class LayeringTests
{
    private const string AppNamespace = "Tavrina.App";
    private const string ScenesSubsystem = "Scenes";
    /// <summary>
    /// The brackets and spaces keep this label from ever matching a real namespace part.
    /// </summary>
    private const string AppRoot = "(the app's root)";

    /// <summary>Each project and the projects of the tree it may use; anything else it names is a break.</summary>
    public static TheoryData<string, string[]> AllowedUses => new()
    {
        { "Tavrina.Imaging", [] },
        { "Tavrina.Protocol", [] },
        { "Tavrina.Platform", ["Tavrina.Imaging"] },
        { "Tavrina.Tracking", ["Tavrina.Platform", "Tavrina.Imaging"] },
        { "Tavrina.Art", ["Tavrina.Platform", "Tavrina.Imaging"] },
        { "Tavrina.App", ["Tavrina.Platform", "Tavrina.Tracking", "Tavrina.Art", "Tavrina.Imaging", "Tavrina.Protocol"] },
        { "Tavrina.Desktop", ["Tavrina.App", "Tavrina.Art", "Tavrina.Platform", "Tavrina.Tracking", "Tavrina.Imaging", "Tavrina.Protocol"] },
        { "Tavrina.Server", ["Tavrina.Imaging", "Tavrina.Protocol"] },
    };

    [Theory]
    [MemberData(nameof(AllowedUses))]
    public void A_project_uses_only_the_projects_below_it(string project, string[] allowed)
    {
        // Both sources are needed. A reference that is declared but not used does not reach the
        // assembly's metadata, and a project that arrives through another one can be used without
        // being declared.
        var declared = Tree.ProjectReferences(project).Except(allowed).Order().ToList();
        var used = Tree.AssemblyReferences(project).Except(allowed).Order().ToList();

        Assert.True(declared.Count == 0, $"{project}.csproj refers to {string.Join(", ", declared)}, which it may not use");
        Assert.True(used.Count == 0, $"{project} uses {string.Join(", ", used)}, which it may not use");
    }

    [Fact]
    public void Every_project_of_the_tree_has_its_rule()
    {
        // The folders under src are the list to match, so a new project fails here until it has a
        // row in the table, and so does a row whose folder is gone.
        var projects = Directory.GetDirectories(Path.Combine(Tree.Root, "src")).Select(Path.GetFileName).Order();

        Assert.Equal(projects, AllowedUses.Select(row => (string)row[0]).Order());
    }

    [Fact]
    public void The_window_names_no_component_of_the_app()
    {
        // Resolve follows each reference to its definition, which is needed to walk its base
        // types; OfType drops those that resolve to nothing.
        var named = Tree.Module("Tavrina.Desktop").GetTypeReferences()
            .Where(t => t.Scope.Name == "Tavrina.App")
            .Select(t => t.Resolve())
            .OfType<TypeDefinition>()
            .Where(IsComponent)
            .Select(t => t.FullName)
            .Order()
            .ToList();

        Assert.True(named.Count == 0, "the desktop front names the app's components " + string.Join(", ", named));
    }

    [Fact]
    public void No_subsystem_of_the_app_uses_the_scene_builders()
    {
        var uses = SubsystemUses();

        // The scene builders and the app's root are exempt, so they may use Scenes. For the
        // others, up to three of the types responsible are named.
        var offenders = uses.Where(pair => pair.Key is not (ScenesSubsystem or AppRoot) && pair.Value.ContainsKey(ScenesSubsystem))
            .Select(pair => $"{pair.Key} (through {string.Join(", ", pair.Value[ScenesSubsystem].Take(3))})")
            .ToList();

        Assert.True(offenders.Count == 0, "these subsystems use scenes/: " + string.Join("; ", offenders));
    }

    [Fact]
    public void The_app_subsystems_do_not_use_one_another_in_circles()
    {
        var uses = SubsystemUses();
        // Scenes and the root are left out both as nodes and as targets, so a circle that passes
        // through either of them is not reported.
        var graph = uses.Where(pair => pair.Key is not (ScenesSubsystem or AppRoot))
            .ToDictionary(pair => pair.Key, pair => pair.Value.Keys.Where(k => k is not (ScenesSubsystem or AppRoot) && k != pair.Key).ToList());

        var circle = FindCircle(graph);

        // The last step has no target and prints its name alone, as in "A (through X) -> B
        // (through Y) -> A". The lookup by From and To holds because the graph's edges were taken
        // from uses.
        Assert.True(circle is null, circle is null ? "" : "a circle of subsystems: " + string.Join(" -> ", circle.Select(step =>
            step.To is null ? step.From : $"{step.From} (through {string.Join(", ", uses[step.From][step.To].Take(3))})")));
    }

    /// <summary>
    /// Climbs the base types until it meets the platform's Component, which counts as one itself.
    /// The walk ends with false when there is no base type or it cannot be resolved.
    /// </summary>
    private static bool IsComponent(TypeDefinition type)
    {
        for (var current = type; current is not null; current = current.BaseType?.Resolve())
        {
            if (current.FullName == "Tavrina.Platform.Component")
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Takes the namespace part right after the app's own: Tavrina.App.Social and anything deeper
    /// give "Social", and Tavrina.App itself gives the root label. Call it only for types that pass
    /// IsApp, since the cut relies on that prefix.
    /// </summary>
    private static string SubsystemOf(TypeReference type)
    {
        var ns = TypeUses.Outermost(type).Namespace;
        if (ns == AppNamespace)
        {
            return AppRoot;
        }
        var rest = ns[(AppNamespace.Length + 1)..];
        var dot = rest.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? rest : rest[..dot];
    }

    private static bool IsApp(TypeReference type)
    {
        var ns = TypeUses.Outermost(type).Namespace;
        // The added dot keeps out a namespace that merely begins with the same letters, such as
        // Tavrina.Apple.
        return ns == AppNamespace || ns.StartsWith(AppNamespace + ".", StringComparison.Ordinal);
    }

    /// <summary>For each subsystem, the subsystems it uses, each with the types of it that do.</summary>
    private static Dictionary<string, Dictionary<string, SortedSet<string>>> SubsystemUses()
    {
        var uses = new Dictionary<string, Dictionary<string, SortedSet<string>>>(StringComparer.Ordinal);
        var module = Tree.Module("Tavrina.App");
        // Types holds only the top-level types; what nested types use is counted under the
        // outermost one, as TypeUses.Of goes into them.
        foreach (var type in module.Types.Where(t => IsApp(t) && t.Name != "<Module>"))
        {
            var from = SubsystemOf(type);
            // The entry is made before any use is found, so a subsystem that uses no other still
            // appears as a key.
            var mine = uses.TryGetValue(from, out var found) ? found : uses[from] = new(StringComparer.Ordinal);
            foreach (var used in TypeUses.Of(type).Where(t => t.Scope == module || t.Scope.Name == module.Assembly.Name.Name).Where(IsApp))
            {
                var to = SubsystemOf(used);
                if (to == from)
                {
                    continue;
                }
                (mine.TryGetValue(to, out var by) ? by : mine[to] = new SortedSet<string>(StringComparer.Ordinal)).Add(type.Name);
            }
        }
        return uses;
    }

    /// <summary>A circle in the graph as its steps (the last one back to the first), or null when it has none.</summary>
    private static List<(string From, string? To)>? FindCircle(Dictionary<string, List<string>> graph)
    {
        // A node without an entry is unvisited, 1 means it is on the current path, and 2 means it
        // is finished and leads to no circle.
        var state = new Dictionary<string, int>(StringComparer.Ordinal);
        var path = new List<string>();
        // Starts and neighbours are taken in sorted order, so the same graph reports the same
        // circle on every run.
        foreach (var start in graph.Keys.Order())
        {
            if (Visit(start) is { } circle)
            {
                return circle;
            }
        }
        return null;

        List<(string, string?)>? Visit(string node)
        {
            if (state.GetValueOrDefault(node) == 2)
            {
                return null;
            }
            if (state.GetValueOrDefault(node) == 1)
            {
                // Drops the lead-in and closes the loop. With the path A, B, C and a step back to
                // B, it keeps B, C, B and returns (B, C), (C, B), (B, null).
                var loop = path.Skip(path.IndexOf(node)).Append(node).ToList();
                return loop.Select((n, i) => (n, i + 1 < loop.Count ? loop[i + 1] : (string?)null)).ToList();
            }
            state[node] = 1;
            path.Add(node);
            foreach (var next in graph.GetValueOrDefault(node, []).Order())
            {
                if (Visit(next) is { } circle)
                {
                    return circle;
                }
            }
            // The node leaves the path just as it is marked finished, so the path holds exactly
            // the nodes in state 1 and IndexOf above can rely on finding them.
            path.RemoveAt(path.Count - 1);
            state[node] = 2;
            return null;
        }
    }
}
