namespace Tavrina.Desktop;

/// <summary>One thing the program can be asked to do, by the first word of its command line.</summary>
/// <param name="Name">The word that picks it.</param>
/// <param name="Summary">One line for the usage text.</param>
/// <param name="Run">Takes the arguments after the word and returns the exit code.</param>
internal sealed record Verb(string Name, string Summary, Func<string[], int> Run);
