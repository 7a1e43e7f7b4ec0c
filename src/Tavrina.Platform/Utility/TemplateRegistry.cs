namespace Tavrina.Platform;

/// <summary>
/// Templates and materials that components copy by name, such as the enemy to spawn or the streak of a shot.
/// It lives for the whole process, as content does, and starts empty with every new engine.
/// </summary>
public static class TemplateRegistry
{
    private static readonly Dictionary<string, SceneObject> Templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Material> Materials = new(StringComparer.Ordinal);

    static TemplateRegistry()
    {
        ProcessState.Register(() =>
        {
            Templates.Clear();
            Materials.Clear();
        });
    }

    public static void SetTemplate(string name, SceneObject template) => Templates[name] = template;

    public static bool TryGetTemplate(string name, out SceneObject template) =>
        Templates.TryGetValue(name, out template!);

    public static SceneObject GetTemplate(string name) =>
        TryGetTemplate(name, out var template)
            ? template
            : throw new InvalidOperationException($"No template called '{name}' is in the template registry.");

    public static void SetMaterial(string name, Material material) => Materials[name] = material;

    public static bool TryGetMaterial(string name, out Material material) =>
        Materials.TryGetValue(name, out material!);

    public static Material GetMaterial(string name) =>
        TryGetMaterial(name, out var material)
            ? material
            : throw new InvalidOperationException($"No material called '{name}' is in the template registry.");
}
