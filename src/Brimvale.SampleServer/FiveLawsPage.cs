/*
 * Serves one fixed HTML page: each call encodes the text as UTF-8, sets the status and headers
 * from the result, and sends the body only for GET.
 */
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Brimvale.SampleServer;

/// <summary>A stand-in for the five-laws web page, so the interests scene's button opens something on a desktop.</summary>
internal static class FiveLawsPage
{
    private const string Html = """
        <!DOCTYPE html>
        <html lang="en"><head><meta charset="utf-8"><title>The five laws</title></head>
        <body><h1>The five laws</h1>
        <p>This page stands in for the real one while the module runs against its sample server.</p>
        <ol><li>Be kind.</li><li>Post what is yours.</li><li>Respect every space.</li><li>Keep it safe.</li><li>Have fun.</li></ol>
        </body></html>
        """;

    public static async Task WriteAsync(HttpContext context)
    {
        var body = Encoding.UTF8.GetBytes(Html);
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "text/html; charset=utf-8";
        // Counts UTF-8 bytes rather than characters, and has to be set before the body write
        // starts the response. A HEAD request gets the same length with no body.
        context.Response.ContentLength = body.Length;
        if (HttpMethods.IsGet(context.Request.Method)) await context.Response.Body.WriteAsync(body);
    }
}
