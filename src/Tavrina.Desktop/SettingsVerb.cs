using Tavrina.Platform;
using Tavrina.Platform.Services;

namespace Tavrina.Desktop;

/// <summary>
/// Prints the settings the app would run with, one "Name=value" line each, after the settings file and
/// the environment have had their say; the run script reads the hosts from it. Needs no window.
/// </summary>
internal static class SettingsVerb
{
    public static int Run(string[] args)
    {
        if (args.Length > 0)
        {
            Console.Error.WriteLine($"tavrina settings: takes no arguments, not '{args[0]}'");
            return 2;
        }
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        var settings = AppSettings.Load(log: log);
        foreach (var property in typeof(AppSettings).GetProperties().Where(p => p.CanRead && p.PropertyType == typeof(string)).OrderBy(p => p.Name, StringComparer.Ordinal))
        {
            Console.Out.WriteLine($"{property.Name}={property.GetValue(settings)}");
        }
        return 0;
    }
}
