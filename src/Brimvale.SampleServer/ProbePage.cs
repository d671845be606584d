using System.Text;
using Microsoft.AspNetCore.Http;

namespace Brimvale.SampleServer;

/// <summary>The reachability page: the marker comes first, well inside the 80 characters a client reads.</summary>
internal static class ProbePage
{
    public static async Task WriteAsync(HttpContext context, string marker)
    {
        var body = Encoding.UTF8.GetBytes(marker + "\nBrimvale sample server\n");
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "text/plain; charset=utf-8";
        context.Response.ContentLength = body.Length;
        context.Response.Headers.CacheControl = "no-store";
        if (HttpMethods.IsGet(context.Request.Method)) await context.Response.Body.WriteAsync(body);
    }
}
