using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Slidefire.Platform;

/// <summary>
/// Serves the dashboard pages. Only to this machine (a loopback peer that no proxy speaks for)
/// or to whoever shows the backend's token as "Authorization: Bearer TOKEN": the events tell how
/// people play, which is not for everyone to read.
/// </summary>
public static class DashboardEndpoint
{
    internal static void Map(PublisherBackend backend)
    {
        foreach (var (path, _) in DashboardPages.Pages) backend.Map("GET", path, Answer);
    }

    /// <summary>Whether a request may see the dashboard.</summary>
    public static bool Allowed(IPAddress? peer, bool forwarded, string? authorization, string? token)
    {
        if (peer is not null && IPAddress.IsLoopback(peer) && !forwarded) return true;
        if (string.IsNullOrEmpty(token) || authorization is null || !authorization.StartsWith("Bearer ", StringComparison.Ordinal)) return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(authorization[7..]), Encoding.UTF8.GetBytes(token));
    }

    private static async Task Answer(HttpContext context, PublisherBackend backend)
    {
        var request = context.Request;
        bool forwarded = request.Headers.ContainsKey("Forwarded") || request.Headers.ContainsKey("X-Forwarded-For");
        string? authorization = request.Headers.Authorization.Count == 1 ? request.Headers.Authorization[0] : null;
        var response = context.Response;
        response.Headers.CacheControl = "no-store";
        response.Headers["X-Content-Type-Options"] = "nosniff";
        if (!Allowed(context.Connection.RemoteIpAddress, forwarded, authorization, backend.Settings.HostingToken))
        {
            response.StatusCode = StatusCodes.Status403Forbidden;
            response.ContentType = "text/plain; charset=utf-8";
            await response.WriteAsync("The dashboard is for this machine, or for a request with the backend's token.");
            return;
        }
        string path = request.Path.Value ?? DashboardPages.PATH;
        if (path.Length > 1) path = path.TrimEnd('/');
        var clock = Stopwatch.StartNew();
        string? html = DashboardPages.Render(backend.Collector.Database, path);
        if (html is null)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        response.ContentType = "text/html; charset=utf-8";
        // No script at all, and nothing from elsewhere: a line from an event can never run.
        response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; img-src data:; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";
        response.Headers["Server-Timing"] = "page;dur=" + clock.Elapsed.TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture);
        await response.WriteAsync(html, context.RequestAborted);
    }
}
