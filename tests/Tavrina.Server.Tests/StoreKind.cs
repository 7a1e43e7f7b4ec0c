namespace Tavrina.Server.Tests;

/// <summary>Which store a test server keeps its shop in.</summary>
public enum StoreKind
{
    Sqlite,
    Postgres,
}
