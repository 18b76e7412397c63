using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Routing;
using Sumtopia.Online.Backend;

namespace Sumtopia.Server.Backend;

/// <summary>What anyone may read without a token: the health probe, remote configuration and the promotion files.</summary>
public static partial class ServedFilesEndpoints
{
    [GeneratedRegex(@"^[A-Za-z0-9._-]{1,64}\z")]
    private static partial Regex ProductPattern();

    public static RouteGroupBuilder MapServedFiles(this IEndpointRouteBuilder app)
    {
        var files = app.MapGroup("");
        files.MapGet("/health", () => TypedResults.Text("ok"));
        files.MapGet(BackendRoutes.RemoteConfig, (RemoteConfigSource source) => TypedResults.Ok(source.Read()));

        var promotion = app.MapGroup(BackendRoutes.Promotion + "/{product}");
        promotion.MapGet("/crossPromotionVersion.txt", (string product, ServerDataFolder folder) =>
            PromotionFile(folder, product, "crossPromotionVersion.txt", "text/plain; charset=utf-8"));
        promotion.MapGet("/CrossPromotion.zip", (string product, ServerDataFolder folder) =>
            PromotionFile(folder, product, "CrossPromotion.zip", "application/zip"));
        return files;
    }

    private static Results<PhysicalFileHttpResult, NotFound> PromotionFile(ServerDataFolder folder, string product, string fileName, string contentType)
    {
        // "." and ".." match the product pattern but name no product folder.
        if (!ProductPattern().IsMatch(product) || product.Trim('.').Length == 0) return TypedResults.NotFound();
        var root = Path.GetFullPath(folder.PathOf(ServerDataFolder.PromotionFolder));
        var path = Path.GetFullPath(Path.Combine(root, product, fileName));
        if (!path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(path)) return TypedResults.NotFound();
        return TypedResults.PhysicalFile(path, contentType);
    }
}
