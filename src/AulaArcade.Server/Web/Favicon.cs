namespace AulaArcade.Server.Web;

/// <summary>The site's icon, so browsers showing our pages find one (and log no 404 for it).</summary>
public static class Favicon
{
    public const string Path = "/favicon.svg";

    const string Svg = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 32 32"><rect width="32" height="32" rx="7" fill="#1d2340"/><circle cx="16" cy="16" r="9" fill="#4cc38a"/><path d="M12 21l4-11 4 11" stroke="#1d2340" stroke-width="2.6" fill="none" stroke-linejoin="round"/></svg>
        """;

    static readonly Lazy<byte[]> Png = new(() => Demo.DemoPictures.Circle(new Demo.DemoPictures.Colour(76, 195, 138)));

    public static void MapFavicon(this IEndpointRouteBuilder app)
    {
        app.MapGet(Path, (HttpContext http) =>
        {
            http.Response.Headers.CacheControl = "public, max-age=86400";
            return TypedResults.Text(Svg, "image/svg+xml");
        });
        // Asked for by browsers that ignore the page's icon link; a PNG under this name is read by all of them.
        app.MapGet("/favicon.ico", (HttpContext http) =>
        {
            http.Response.Headers.CacheControl = "public, max-age=86400";
            return TypedResults.Bytes(Png.Value, "image/png");
        });
    }

    public const string Link = $"""<link rel="icon" href="{Path}" type="image/svg+xml">""";
}
