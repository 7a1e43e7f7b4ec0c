using Tavrina.App;

namespace Tavrina.Desktop;

/// <summary>The default verb: opens the app's window on its first scene, or as the automation flags say.</summary>
internal static class RunVerb
{
    public static int Run(string[] args)
    {
        try
        {
            return DesktopApp.Run(RunOptions.Parse(args), TavrinaApp.CreateScenes(), TavrinaApp.FirstScene);
        }
        catch (UsageException problem)
        {
            Console.Error.WriteLine($"tavrina: {problem.Message} (see tavrina help)");
            return Program.UsageExitCode;
        }
    }
}
