using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Slidefire.Platform;

/// <summary>The time check: any answer means the network works, and its "date" header is the internet time.</summary>
public static class TimeEndpoint
{
    public const string PATH = "/time";

    internal static void Map(PublisherBackend backend)
    {
        backend.Map("GET", PATH, Answer);
        backend.Map("HEAD", PATH, Answer);
    }

    private static Task Answer(HttpContext context, PublisherBackend backend)
    {
        context.Response.StatusCode = StatusCodes.Status204NoContent;
        context.Response.Headers.Date = DateTime.UtcNow.ToString("R", CultureInfo.InvariantCulture);
        context.Response.Headers.CacheControl = "no-store";
        return Task.CompletedTask;
    }
}
