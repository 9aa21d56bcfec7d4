/*
 * Chooses the storage backend from the form of one configuration string: URL prefixes are tested
 * first, then connection-string keys, and what is left is taken as a SQLite path. The store
 * returned still needs InitializeAsync before it can write.
 */
using System.Data.Common;

namespace Velmora.Server.Storage;

public static class StoreFactory
{
    /// <summary>
    /// A PostgreSQL connection string (Host=...; or a postgres:// URL) picks PostgreSQL;
    /// anything else is a SQLite file path or a SQLite connection string (Data Source=...).
    /// </summary>
    public static IBackendStore Create(string database)
    {
        if (string.IsNullOrWhiteSpace(database)) throw new ArgumentException("No database given.");
        if (database.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) ||
            database.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase))
            return new PostgresStore(FromUrl(new Uri(database)));
        if (database.Contains('='))
        {
            var b = new DbConnectionStringBuilder();
            // An equals sign may also belong to a file name, so text that does not parse, or has
            // none of the keys below, is used as a path.
            try { b.ConnectionString = database; } catch (ArgumentException) { return Sqlite(database); }
            if (b.ContainsKey("host") || b.ContainsKey("server")) return new PostgresStore(database);
            if (b.ContainsKey("data source") || b.ContainsKey("datasource") || b.ContainsKey("filename"))
                return new SqliteStore(database);
        }
        return Sqlite(database);
    }

    /// <summary>
    /// The builder quotes the path, so a semicolon or equals sign in it stays part of the file
    /// name.
    /// </summary>
    private static SqliteStore Sqlite(string path) =>
        new(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = path }.ToString());

    private static string FromUrl(Uri url)
    {
        var b = new Npgsql.NpgsqlConnectionStringBuilder { Host = url.Host };
        // Uri gives -1 when the URL names no port; Npgsql's default then stays.
        if (url.Port > 0) b.Port = url.Port;
        var db = url.AbsolutePath.Trim('/');
        if (db.Length > 0) b.Database = Uri.UnescapeDataString(db);
        // Splits at the first colon only, so user:a:b gives the password a:b.
        var user = url.UserInfo.Split(':', 2);
        if (user[0].Length > 0) b.Username = Uri.UnescapeDataString(user[0]);
        if (user.Length > 1) b.Password = Uri.UnescapeDataString(user[1]);
        return b.ConnectionString;
    }
}
