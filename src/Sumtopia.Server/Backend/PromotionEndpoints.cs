/*
 * Serves the promotion version file and archive for a product, and builds simple store pages in
 * memory. Product and store names from the URL must pass IsName before they reach a path or a
 * page. PromotionFile then picks one root folder for the product, builds the full path, and
 * answers 404 unless that path lies under the root and exists.
 */
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Routing;
using Sumtopia.Online.Backend;

namespace Sumtopia.Server.Backend;

/// <summary>
/// The cross-promotion files and the store pages the game's promotion wall opens. A product folder in the data
/// folder wins; without one the server offers the archive it ships with.
/// </summary>
public static partial class PromotionEndpoints
{
    /// <summary>Beside the server's binaries: Promotion/PRODUCT/ holds the shipped archive and version file.</summary>
    public const string ShippedFolder = "Promotion";

    /// <summary>
    /// The \z matches just at the very end, whereas $ would also accept a trailing newline.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9._-]{1,64}\z")]
    private static partial Regex NamePattern();

    public static RouteGroupBuilder MapPromotion(this IEndpointRouteBuilder app)
    {
        var promotion = app.MapGroup(BackendRoutes.Promotion);
        promotion.MapGet("/{product}/crossPromotionVersion.txt", (string product, ServerDataFolder folder) =>
            PromotionFile(folder, product, "crossPromotionVersion.txt", "text/plain; charset=utf-8"));
        promotion.MapGet("/{product}/CrossPromotion.zip", (string product, ServerDataFolder folder) =>
            PromotionFile(folder, product, "CrossPromotion.zip", "application/zip"));
        promotion.MapGet("/store", () => Page("All Sumtopia apps", "Every app we make, in one place."));
        promotion.MapGet("/store/{id}", Results<ContentHttpResult, NotFound> (string id) =>
            IsName(id) ? Page(id, $"The store page of {id}, an app by the Sumtopia makers.") : TypedResults.NotFound());
        return promotion;
    }

    // "." and ".." match the name pattern but name no folder.
    private static bool IsName(string text) => NamePattern().IsMatch(text) && text.Trim('.').Length > 0;

    private static Results<PhysicalFileHttpResult, NotFound> PromotionFile(ServerDataFolder folder, string product, string fileName, string contentType)
    {
        if (!IsName(product)) return TypedResults.NotFound();
        var served = Path.GetFullPath(folder.PathOf(ServerDataFolder.PromotionFolder));
        // The choice is made per product folder, not per file: if the data folder has the product
        // but lacks the requested file, the answer is 404 and the shipped copy is not tried.
        var root = Directory.Exists(Path.Combine(served, product)) ? served : Path.Combine(AppContext.BaseDirectory, ShippedFolder);
        var path = Path.GetFullPath(Path.Combine(root, product, fileName));
        // The separator after the root matters: without it a sibling such as "PromotionOld" would
        // pass as being inside "Promotion".
        if (!path.StartsWith(Path.GetFullPath(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(path)) return TypedResults.NotFound();
        return TypedResults.PhysicalFile(path, contentType);
    }

    /// <summary>
    /// Both texts are HTML-encoded here, so callers pass them raw; encoding them earlier would show
    /// the escapes on the page.
    /// </summary>
    private static ContentHttpResult Page(string title, string text) =>
        TypedResults.Content(
            $"<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>{WebUtility.HtmlEncode(title)}</title></head>"
            + $"<body><h1>{WebUtility.HtmlEncode(title)}</h1><p>{WebUtility.HtmlEncode(text)}</p></body></html>",
            "text/html; charset=utf-8");
}
