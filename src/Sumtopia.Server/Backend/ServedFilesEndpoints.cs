using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Routing;
using Sumtopia.Online.Backend;

namespace Sumtopia.Server.Backend;

/// <summary>What anyone may read without a token: the health probe, remote configuration; the promotion files have their own endpoints.</summary>
public static class ServedFilesEndpoints
{
    public static RouteGroupBuilder MapServedFiles(this IEndpointRouteBuilder app)
    {
        var files = app.MapGroup("");
        files.MapGet("/health", () => TypedResults.Text("ok"));
        files.MapGet(BackendRoutes.RemoteConfig, (RemoteConfigSource source) => TypedResults.Ok(source.Read()));
        return files;
    }
}
