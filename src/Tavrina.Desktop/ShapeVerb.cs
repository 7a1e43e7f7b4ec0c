using System.Text;
using Tavrina.Platform.Text;

namespace Tavrina.Desktop;

/// <summary>
/// For content authors: prints the display text the app would draw for each TEXT argument, or for each
/// line of standard input. Needs no window.
/// </summary>
internal static class ShapeVerb
{
    public const string FlagsHelp =
        """
          --keep-diacritics            keep the diacritics (tashkeel), each after its letter
          --eastern-digits             write the digits 0-9 as Eastern Arabic digits
          --                           the arguments after it are text, even those starting with -
          Without TEXT, each line of standard input is shaped. Input and output are UTF-8.
        """;

    // Both directions are UTF-8 whatever the locale says. The runtime takes the console's encoding from
    // the locale's charset (UTF-8 when LANG is unset, C or POSIX), so under a locale such as
    // en_US.ISO-8859-1 Arabic would otherwise come out as question marks.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static int Run(string[] args)
    {
        bool keepDiacritics = false;
        bool easternDigits = false;
        var texts = new List<string>();
        bool flagsEnded = false;
        foreach (string arg in args)
        {
            if (flagsEnded || !arg.StartsWith('-'))
            {
                texts.Add(arg);
            }
            else if (arg == "--")
            {
                flagsEnded = true;
            }
            else if (arg == "--keep-diacritics")
            {
                keepDiacritics = true;
            }
            else if (arg == "--eastern-digits")
            {
                easternDigits = true;
            }
            else
            {
                Console.Error.WriteLine($"tavrina: unknown flag {arg} for shape; its flags are --keep-diacritics and --eastern-digits, and -- before text that starts with - (see tavrina help)");
                return Program.UsageExitCode;
            }
        }

        Console.OutputEncoding = Utf8;
        if (texts.Count > 0)
        {
            foreach (string text in texts)
            {
                WriteLine(ArabicShaper.Fix(text, keepDiacritics, easternDigits));
            }

            return 0;
        }

        // ReadLine ends a line at "\n", "\r\n" or "\r", so files saved on Windows give no stray CR.
        using var input = new StreamReader(Console.OpenStandardInput(), Utf8);
        while (input.ReadLine() is { } line)
        {
            WriteLine(ArabicShaper.Fix(line, keepDiacritics, easternDigits));
        }

        return 0;
    }

    // "\n" on every system, the line break the shaper itself puts between the lines of one text.
    private static void WriteLine(string displayText)
    {
        Console.Out.Write(displayText);
        Console.Out.Write('\n');
    }
}
