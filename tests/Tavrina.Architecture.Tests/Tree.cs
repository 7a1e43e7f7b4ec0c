using System.Xml.Linq;
using Mono.Cecil;

namespace Tavrina.Architecture.Tests;

/// <summary>
/// The tree's projects as the build left them: each project's own assembly beside the tests, read without
/// loading it, and the project files the repository holds.
/// </summary>
internal static class Tree
{
    public static readonly string Root = FindRoot();

    private static readonly Lazy<DefaultAssemblyResolver> Resolver = new(() =>
    {
        var resolver = new DefaultAssemblyResolver();
        resolver.AddSearchDirectory(AppContext.BaseDirectory);
        return resolver;
    });

    private static readonly Dictionary<string, ModuleDefinition> Modules = new(StringComparer.Ordinal);

    /// <summary>The source projects by name, with the file name of the assembly each one builds.</summary>
    public static readonly IReadOnlyDictionary<string, string> Projects = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Tavrina.Imaging"] = "Tavrina.Imaging.dll",
        ["Tavrina.Protocol"] = "Tavrina.Protocol.dll",
        ["Tavrina.Platform"] = "Tavrina.Platform.dll",
        ["Tavrina.Tracking"] = "Tavrina.Tracking.dll",
        ["Tavrina.Art"] = "Tavrina.Art.dll",
        ["Tavrina.App"] = "Tavrina.App.dll",
        ["Tavrina.Desktop"] = "tavrina.dll",
        ["Tavrina.Server"] = "tavrina-server.dll",
    };

    public static ModuleDefinition Module(string project)
    {
        lock (Modules)
        {
            if (!Modules.TryGetValue(project, out var module))
            {
                var file = Path.Combine(AppContext.BaseDirectory, Projects[project]);
                module = ModuleDefinition.ReadModule(file, new ReaderParameters { AssemblyResolver = Resolver.Value });
                Modules[project] = module;
            }
            return module;
        }
    }

    /// <summary>The tree's projects an assembly refers to in its metadata.</summary>
    public static IReadOnlySet<string> AssemblyReferences(string project)
    {
        var byAssembly = Projects.ToDictionary(p => Path.GetFileNameWithoutExtension(p.Value), p => p.Key, StringComparer.Ordinal);
        return Module(project).AssemblyReferences
            .Select(r => byAssembly.GetValueOrDefault(r.Name))
            .OfType<string>()
            .ToHashSet(StringComparer.Ordinal);
    }

    /// <summary>The tree's projects a project file names in its project references.</summary>
    public static IReadOnlySet<string> ProjectReferences(string project)
    {
        var file = Path.Combine(Root, "src", project, project + ".csproj");
        return XDocument.Load(file).Descendants("ProjectReference")
            .Select(r => Path.GetFileNameWithoutExtension(((string?)r.Attribute("Include") ?? "").Replace('\\', '/')))
            .ToHashSet(StringComparer.Ordinal);
    }

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Tavrina.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new InvalidOperationException("The tests run outside the repository: no Tavrina.slnx above " + AppContext.BaseDirectory);
    }
}
