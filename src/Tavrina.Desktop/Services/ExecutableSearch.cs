namespace Tavrina.Desktop.Services;

/// <summary>Finds programs the way a shell would, without running one.</summary>
internal static class ExecutableSearch
{
    /// <summary>The first executable file called <paramref name="name"/> in the folders of <paramref name="searchPath"/>.</summary>
    public static string? Find(string name, string? searchPath)
    {
        if (string.IsNullOrEmpty(searchPath))
        {
            return null;
        }
        foreach (var folder in searchPath.Split(Path.PathSeparator))
        {
            // Empty and relative entries would make the result depend on the current folder.
            if (!Path.IsPathFullyQualified(folder))
            {
                continue;
            }
            var candidate = Path.Combine(folder, name);
            if (IsExecutable(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    public static bool IsExecutable(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }
        if (OperatingSystem.IsWindows())
        {
            return true;
        }
        return (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
    }
}
