namespace Tavrina.Server;

/// <summary>The command line asked for something the server cannot do.</summary>
public sealed class ServerOptionsException(string message) : Exception(message);
