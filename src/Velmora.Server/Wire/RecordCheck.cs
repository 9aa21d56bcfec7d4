using System.Text.Json;

namespace Velmora.Server.Wire;

/// <summary>
/// Checks a record's bytes as they arrive: one JSON object and nothing after it. Only the token being read
/// is held back between pieces, and no text in a record may be longer than <see cref="LongestToken"/>, so
/// junk is refused at its first bad byte and a well-formed bomb cannot hide in one enormous string.
/// </summary>
internal sealed class RecordCheck
{
    /// <summary>Far beyond any name or text a record holds.</summary>
    public const int LongestToken = 1024 * 1024;

    private JsonReaderState state = new(new JsonReaderOptions { MaxDepth = 64 });
    private byte[] pending = new byte[4096];
    private int pendingLength;
    private bool started, finished;

    public void Feed(ReadOnlySpan<byte> bytes)
    {
        if (pendingLength + bytes.Length > pending.Length)
        {
            if (pendingLength + bytes.Length > LongestToken + 64 * 1024)
                throw new BadRequest(400, $"The record holds a value longer than {LongestToken} bytes.");
            Array.Resize(ref pending, Math.Max(pending.Length * 2, pendingLength + bytes.Length));
        }
        bytes.CopyTo(pending.AsSpan(pendingLength));
        pendingLength += bytes.Length;
        Read(final: false);
    }

    public void End()
    {
        Read(final: true);
        if (!finished) throw started ? NotJson() : NotObject();
    }

    private void Read(bool final)
    {
        var reader = new Utf8JsonReader(pending.AsSpan(0, pendingLength), final, state);
        try
        {
            while (reader.Read())
            {
                if (!started && reader.TokenType != JsonTokenType.StartObject) throw NotObject();
                started = true;
                if (reader.CurrentDepth == 0 && reader.TokenType == JsonTokenType.EndObject) finished = true;
            }
        }
        catch (JsonException) { throw NotJson(); }
        var consumed = (int)reader.BytesConsumed;
        pending.AsSpan(consumed, pendingLength - consumed).CopyTo(pending);
        pendingLength -= consumed;
        state = reader.CurrentState;
    }

    private static BadRequest NotJson() => new(400, "The record is not valid JSON.");
    private static BadRequest NotObject() => new(400, "The record is not a JSON object.");
}
