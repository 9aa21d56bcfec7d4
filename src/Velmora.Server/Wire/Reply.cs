using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Velmora.Server.Wire;

/// <summary>The answers the game reads: plain UTF-8 text, or JSON where a reply holds a list.</summary>
internal static class Reply
{
    private const string PlainText = "text/plain; charset=utf-8";
    private static readonly UTF8Encoding Utf8 = new(false);

    public static IResult Text(string text, int status = StatusCodes.Status200OK) => Results.Text(text, PlainText, Utf8, status);

    public static IResult Json<T>(T value) => Results.Text(JsonSerializer.Serialize(value), "application/json; charset=utf-8", Utf8);

    /// <summary>
    /// A stored record, as its bytes, a slice at a time: written whole, the server's output buffers would grow to
    /// the record's size and stay in its pool (160 MB at a million items, in the game's own process when embedded).
    /// </summary>
    public static IResult Record(byte[] record) => new Sliced(record);

    private sealed class Sliced(byte[] bytes) : IResult
    {
        private const int Slice = 64 * 1024;

        public async Task ExecuteAsync(HttpContext context)
        {
            context.Response.ContentType = PlainText;
            context.Response.ContentLength = bytes.Length;
            for (var at = 0; at < bytes.Length; at += Slice)
                await context.Response.Body.WriteAsync(bytes.AsMemory(at, Math.Min(Slice, bytes.Length - at)), context.RequestAborted);
        }
    }

    public static IResult Refusal(BadRequest e) => Text(e.Message, e.Status);

    public static IResult StorageFull => Text("The server's storage is full: nothing was stored. Try again later.", StatusCodes.Status503ServiceUnavailable);

    public static IResult Failure => Text("The server could not handle the request.", StatusCodes.Status500InternalServerError);
}
