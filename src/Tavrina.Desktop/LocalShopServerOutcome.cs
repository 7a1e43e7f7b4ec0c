namespace Tavrina.Desktop;

/// <summary>What became of the bundled shop server at the start of a session.</summary>
internal enum LocalShopServerOutcome
{
    /// <summary>The shop's settings name another machine, or this one on more than one port.</summary>
    OtherMachine,

    /// <summary>A server answered on the port already, such as one a developer started.</summary>
    AlreadyAnswering,

    /// <summary>No server program next to the app nor on PATH.</summary>
    NoProgram,

    /// <summary>The server this session started answers.</summary>
    Listening,

    /// <summary>The server this session started ended or did not answer in time; the log says why.</summary>
    Failed,

    /// <summary>The session ended before the server answered.</summary>
    Stopped,
}
