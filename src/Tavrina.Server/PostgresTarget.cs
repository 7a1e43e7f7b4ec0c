using Npgsql;

namespace Tavrina.Server;

/// <summary>
/// A PostgreSQL database to keep the shop in. The connection string may hold a password, so this shows only
/// the host, port and database wherever it is printed or logged.
/// </summary>
public sealed class PostgresTarget
{
    private PostgresTarget(string connectionString, string description)
    {
        ConnectionString = connectionString;
        Description = description;
    }

    internal string ConnectionString { get; }

    /// <summary>"host:port/database", without the user or the password.</summary>
    public string Description { get; }

    /// <summary>Reads a connection string of KEY=VALUE pairs.</summary>
    /// <exception cref="ArgumentException">The text is not a connection string Npgsql knows.</exception>
    public static PostgresTarget Parse(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (string.IsNullOrEmpty(builder.Host))
        {
            throw new ArgumentException("the connection string names no Host");
        }
        var database = string.IsNullOrEmpty(builder.Database) ? builder.Username ?? "(the user's own)" : builder.Database;
        return new PostgresTarget(builder.ConnectionString, $"{builder.Host}:{builder.Port}/{database}");
    }

    public override string ToString() => Description;
}
