using Microsoft.Data.Sqlite;
using Npgsql;

namespace Velmora.Server.Storage;

/// <summary>Tells a write refused for want of disk space (which goes away by itself once space returns) from other failures.</summary>
internal static class StorageFull
{
    private const int SqliteFull = 13;
    private const int NoSpaceLeft = 28;

    public static bool Is(Exception? e) => e switch
    {
        null => false,
        PostgresException p => p.SqlState == PostgresErrorCodes.DiskFull,
        SqliteException s => s.SqliteErrorCode == SqliteFull,
        IOException io => (io.HResult & 0xFFFF) == NoSpaceLeft,
        _ => Is(e.InnerException),
    };
}
