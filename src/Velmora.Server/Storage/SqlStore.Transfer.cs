using System.Data;
using System.Data.Common;
using System.Text;
using System.Text.Json;

namespace Velmora.Server.Storage;

// Export and import: the whole store as JSON lines, the same on both databases, so a store moves from SQLite to
// PostgreSQL (and back). A header line, then per table a line naming its columns and a line per row (an array of
// values), then an end line with the number of rows, so a cut-off file is recognised.
internal abstract partial class SqlStore
{
    public const string ExportFormat = "velmora-export";
    private const int ExportVersion = 1;

    /// <summary>One table as it moves: its columns in order, which of them hold bytes, the order rows go out in, and
    /// the number the database gives each row (kept as it was: reports and removals name messages by theirs).</summary>
    internal sealed record TableCopy(string Name, string[] Columns, string OrderBy, string? BinaryColumn = null, string? Identity = null);

    internal static readonly TableCopy[] Tables =
    [
        new("settings", ["key", "value"], "key"),
        new("promo", ["slot", "code"], "slot"),
        new("blobs", ["key", "value"], "key", BinaryColumn: "value"),
        new("records", ["id", "save", "coins", "updated"], "id"),
        new("achievements", ["player", "achievement", "progress", "updated"], "player, achievement"),
        new("scores", ["board", "player", "name", "score", "updated"], "board, player"),
        new("history", ["player", .. EntryColumns.Split(", ")], "player, seq"),
        new("history_heads", ["player", "last_seq", "balance", "best_seq", "best_value", "rarest_seq", "rarest_chance"], "player"),
        new("history_sums", ["player", "bucket", "n", "charged", "gained", "kept"], "player, bucket"),
        new("chat", ["id", "channel", "sender", "text", "sent", "account", "sender_key"], "id", Identity: "id"),
        new("chat_speakers", ["account", "sender_key", "name", "folded", "seen"], "account"),
        new("chat_reports", ["id", "message_id", "sender", "sender_key", "sender_account", "text", "sent", "reporter", "reporter_account", "reported"], "id", Identity: "id"),
        new("chat_mutes", ["account", "until"], "account"),
        new("chat_removals", ["seq", "message_id", "removed"], "seq", Identity: "seq"),
    ];

    public Task<long> ExportAsync(string file) => Read(c =>
    {
        // One snapshot: uploads committed meanwhile are either wholly in the file or not at all.
        using var tx = c.BeginTransaction(IsolationLevel.Serializable);
        var temporary = file + ".part";
        long rows = 0;
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
        using (var json = new Utf8JsonWriter(stream))
        {
            void Line(Action write)
            {
                write();
                json.Flush();
                stream.WriteByte((byte)'\n');
                json.Reset();
            }
            Line(() => { json.WriteStartObject(); json.WriteNumber(ExportFormat, ExportVersion); json.WriteEndObject(); });
            foreach (var table in Tables)
            {
                Line(() =>
                {
                    json.WriteStartObject();
                    json.WriteString("table", table.Name);
                    json.WriteStartArray("columns");
                    foreach (var column in table.Columns) json.WriteStringValue(column);
                    json.WriteEndArray();
                    json.WriteEndObject();
                });
                using var cmd = Command(c, tx, $"SELECT {string.Join(", ", table.Columns)} FROM {table.Name} ORDER BY {table.OrderBy}");
                using var r = cmd.ExecuteReader();
                while (r.Read())
                {
                    Line(() =>
                    {
                        json.WriteStartArray();
                        for (var i = 0; i < r.FieldCount; i++) WriteValue(json, r.GetValue(i));
                        json.WriteEndArray();
                    });
                    rows++;
                }
            }
            Line(() => { json.WriteStartObject(); json.WriteNumber("rows", rows); json.WriteEndObject(); });
            stream.Flush(true);
        }
        File.Move(temporary, file, overwrite: true);
        return rows;
    });

    private static void WriteValue(Utf8JsonWriter json, object value)
    {
        switch (value)
        {
            case DBNull: json.WriteNullValue(); break;
            case string s: json.WriteStringValue(s); break;
            case byte[] b: json.WriteBase64StringValue(b); break;
            case double d: json.WriteNumberValue(d); break;
            case float f: json.WriteNumberValue(f); break;
            default: json.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }

    public Task<long> ImportAsync(string file) => Writer.Run((c, tx) =>
    {
        foreach (var table in new[] { "records", "history", "chat" })
            if (Scalar<long>(c, tx, $"SELECT COUNT(*) FROM {table}") > 0)
                throw new InvalidDataException($"This store already holds {table}: an export goes into an empty store.");
        using var reader = new StreamReader(file, Encoding.UTF8, false, 1 << 16);
        TableCopy? current = null;
        DbCommand? insert = null;
        long rows = 0, lineNumber = 1;
        try
        {
            using (var head = JsonDocument.Parse(reader.ReadLine() ?? ""))
            {
                if (head.RootElement.ValueKind != JsonValueKind.Object || !head.RootElement.TryGetProperty(ExportFormat, out var v) || v.GetInt32() != ExportVersion)
                    throw new InvalidDataException($"Not a Velmora export (version {ExportVersion}).");
            }
            // The settings and promo slots seeded into the new store give way to the exported ones.
            foreach (var table in Tables) Exec(c, tx, $"DELETE FROM {table.Name}");
            while (reader.ReadLine() is { } line)
            {
                lineNumber++;
                using var doc = JsonDocument.Parse(line);
                var e = doc.RootElement;
                if (e.ValueKind == JsonValueKind.Array)
                {
                    if (current == null || insert == null) throw new InvalidDataException($"Line {lineNumber}: a row before any table.");
                    if (e.GetArrayLength() != current.Columns.Length) throw new InvalidDataException($"Line {lineNumber}: {e.GetArrayLength()} values for {current.Columns.Length} columns.");
                    var i = 0;
                    foreach (var value in e.EnumerateArray())
                    {
                        insert.Parameters[i].Value = ReadValue(value, current.Columns[i] == current.BinaryColumn);
                        i++;
                    }
                    insert.ExecuteNonQuery();
                    rows++;
                }
                else if (e.TryGetProperty("table", out var name))
                {
                    // Only tables and columns this server knows reach the SQL, never names from the file.
                    current = Tables.FirstOrDefault(t => t.Name == name.GetString())
                              ?? throw new InvalidDataException($"Line {lineNumber}: unknown table {name}.");
                    var columns = e.GetProperty("columns").EnumerateArray().Select(x => x.GetString()).ToArray();
                    if (!columns.SequenceEqual(current.Columns))
                        throw new InvalidDataException($"Line {lineNumber}: the columns of {current.Name} differ from this server's.");
                    insert?.Dispose();
                    insert = Command(c, tx, $"INSERT INTO {current.Name} ({string.Join(", ", current.Columns)}) {(current.Identity != null ? ExplicitIdentity : "")} " +
                                            $"VALUES ({string.Join(", ", current.Columns.Select((_, n) => "@p" + n))})",
                        [.. current.Columns.Select((_, n) => ("p" + n, (object)DBNull.Value))]);
                }
                else if (e.TryGetProperty("rows", out var total))
                {
                    if (total.GetInt64() != rows) throw new InvalidDataException($"The export says {total} rows, but {rows} were read.");
                    foreach (var table in Tables)
                        if (table.Identity != null && RestartIdentity(table.Name, table.Identity) is { } restart) Exec(c, tx, restart);
                    return rows;
                }
                else throw new InvalidDataException($"Line {lineNumber}: not part of an export.");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException($"Line {lineNumber}: {e.Message}");
        }
        finally { insert?.Dispose(); }
        throw new InvalidDataException("The export ends early (no closing line): the file is cut off.");
    });

    /// <summary>What lets an INSERT give a row the number the database would otherwise choose.</summary>
    protected virtual string ExplicitIdentity => "";

    /// <summary>SQL that makes the next number of <paramref name="table"/> follow the highest one taken; null where the
    /// database does so by itself.</summary>
    protected virtual string? RestartIdentity(string table, string column) => null;

    private static object ReadValue(JsonElement value, bool binary) => value.ValueKind switch
    {
        JsonValueKind.Null => DBNull.Value,
        JsonValueKind.String when binary => value.GetBytesFromBase64(),
        JsonValueKind.String => value.GetString()!,
        JsonValueKind.Number when value.TryGetInt64(out var n) => n,
        JsonValueKind.Number => value.GetDouble(),
        _ => throw new InvalidDataException($"A value of kind {value.ValueKind} belongs to no column."),
    };
}
