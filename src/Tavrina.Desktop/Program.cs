/*
 * Chooses what the process does from its first argument and returns the chosen verb's result as
 * the exit code. Main looks the name up in the Verbs table, which also supplies the verb list of
 * the help text and the names in the unknown-verb message. The first entry of that table is the
 * default verb, so run must stay first.
 */
namespace Tavrina.Desktop;

/// <summary>Picks the verb named by the first argument (run when there is none) and hands it the rest.</summary>
internal static class Program
{
    /// <summary>
    /// Shared by Main and the run verb for a command line they can't make sense of; printing help
    /// gives 0 instead.
    /// </summary>
    public const int UsageExitCode = 2;

    /// <summary>Every verb; a new verb is one more line here.</summary>
    private static readonly Verb[] Verbs =
    [
        new("run", "open the app's window (the default verb)", RunVerb.Run),
        new("shape", "print the display text of each TEXT, or of each line of standard input", ShapeVerb.Run),
        new("targets", "make tracker data from page pictures: targets build NAME=IMAGE[:WxH] ... or --pages", TargetsVerb.Run),
        new("track", "print, as JSON, the pages recognised in a picture with their corners and poses", TrackVerb.Run),
        new("bundles", "write the content bundles the asset host serves: bundles build [--out DIR]", BundlesVerb.Run),
        new("icons", "write the program's icon at every menu size: icons build [--out DIR]", IconsVerb.Run),
        new("settings", "print the settings the app would run with, one Name=value line each", SettingsVerb.Run),
        new("help", "print this text", _ => PrintUsage(Console.Out)),
    ];

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0].StartsWith('-'))
        {
            // Only a lone --help or -h prints the usage. With any other leading flag the default
            // verb gets the arguments whole, as there is no verb name to cut off.
            return args is ["--help" or "-h"] ? PrintUsage(Console.Out) : Verbs[0].Run(args);
        }
        var verb = Verbs.FirstOrDefault(v => v.Name == args[0]);
        if (verb is null)
        {
            Console.Error.WriteLine($"tavrina: unknown verb \"{args[0]}\"; the verbs are {string.Join(", ", Verbs.Select(v => v.Name))} (see tavrina help)");
            return UsageExitCode;
        }
        return verb.Run(args[1..]);
    }

    /// <summary>
    /// The result is 0 so that Main and the help verb can pass it straight on as the exit code.
    /// </summary>
    public static int PrintUsage(TextWriter output)
    {
        output.WriteLine("usage: tavrina [VERB] [FLAGS]");
        output.WriteLine();
        output.WriteLine("verbs:");
        foreach (var verb in Verbs)
        {
            output.WriteLine($"  {verb.Name,-9} {verb.Summary}");
        }
        output.WriteLine();
        output.WriteLine("flags of run:");
        // This text has no line break at its end, so the empty WriteLine after it ends the last
        // line and adds no blank one.
        output.Write(RunOptions.FlagsHelp);
        output.WriteLine();
        output.WriteLine("flags of shape (tavrina shape [FLAGS] [TEXT...]):");
        output.Write(ShapeVerb.FlagsHelp);
        output.WriteLine();
        output.WriteLine("tavrina targets build [NAME=IMAGE[:WxH]...] [--pages] [--out DIR]:");
        output.Write(TargetsVerb.FlagsHelp);
        output.WriteLine();
        output.WriteLine("tavrina track (--target NAME=IMAGE[:WxH] | --data FILE)... --image FRAME [--intrinsics fx,fy,cx,cy]:");
        output.Write(TrackVerb.FlagsHelp);
        output.WriteLine();
        output.WriteLine("tavrina bundles build [--out DIR]:");
        output.Write(BundlesVerb.FlagsHelp);
        output.WriteLine();
        output.WriteLine("tavrina icons build [--out DIR]:");
        output.Write(IconsVerb.FlagsHelp);
        output.WriteLine();
        return 0;
    }
}
