namespace Tavrina.Desktop;

/// <summary>The command line asks for something that cannot be done; the program says why and exits with code 2.</summary>
internal sealed class UsageException : Exception
{
    public UsageException(string message)
        : base(message)
    {
    }
}
