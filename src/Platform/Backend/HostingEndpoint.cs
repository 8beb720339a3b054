using Microsoft.AspNetCore.Http;

namespace Slidefire.Platform;

/// <summary>
/// The publisher's hosting on the backend (<see cref="HostingFiles"/>): the control panel's file
/// manager, the bearer download and the web server's version file. A backend without a hosting
/// folder answers them with 404.
/// </summary>
public static class HostingEndpoint
{
    internal static void Map(PublisherBackend backend)
    {
        var settings = backend.Settings;
        var hosting = string.IsNullOrWhiteSpace(settings.HostingFolder) ? null : new HostingFiles(settings.HostingFolder, settings.HostingToken);
        backend.Map("GET", HostingFiles.FETCH_PATH, (context, b) => Answer(context, b, hosting?.FetchFile(Authorization(context), File(context))));
        backend.Map("GET", HostingFiles.DOWNLOAD_PATH, (context, b) => Answer(context, b, hosting?.Download(Authorization(context), File(context))));
        backend.Map("GET", HostingFiles.VERSION_PATH, (context, b) => Answer(context, b, hosting?.VersionFile()));
    }

    private static string? Authorization(HttpContext context) => context.Request.Headers.Authorization.Count == 1 ? context.Request.Headers.Authorization[0] : null;

    private static string? File(HttpContext context) => context.Request.Query["file"].Count == 1 ? context.Request.Query["file"][0] : null;

    private static async Task Answer(HttpContext context, PublisherBackend backend, HostingAnswer? answer)
    {
        var a = answer ?? HostingAnswer.Text(StatusCodes.Status404NotFound, "This backend has no hosting folder.");
        // Never the token or the header: only what was asked for and how it ended.
        if (a.Status >= 500) backend.Problem($"{context.Request.Path} could not be served ({a.Status})");
        context.Response.StatusCode = a.Status;
        context.Response.ContentType = a.ContentType;
        context.Response.Headers.CacheControl = "no-store";
        await context.Response.Body.WriteAsync(a.Body, context.RequestAborted);
    }
}
