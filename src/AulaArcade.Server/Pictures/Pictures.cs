using System.Security.Cryptography;
using AulaArcade.Server.Data;
using AulaArcade.Server.Web;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;

namespace AulaArcade.Server.Pictures;

/// <summary>Question and answer pictures, stored in the database and served under "pictures/" of the base address.</summary>
public static class PictureEndpoints
{
    public const string Folder = "pictures/";

    public static IEndpointRouteBuilder MapPictures(this IEndpointRouteBuilder app)
    {
        app.MapGet("/pictures/{name}", GetPicture);
        return app;
    }

    static async Task<Results<FileContentHttpResult, NotFoundText>> GetPicture(string name, HttpContext http, AulaDb db, CancellationToken ct)
    {
        if (!PictureNames.IsValid(name)) return Reply.NotFound("No such picture.");
        var picture = await db.Pictures.AsNoTracking().FirstOrDefaultAsync(p => p.Name == name, ct);
        if (picture is null) return Reply.NotFound("No such picture.");
        // The name is the content's hash, so a picture never changes under its address.
        http.Response.Headers.CacheControl = "public, max-age=31536000, immutable";
        return TypedResults.Bytes(picture.Data, picture.ContentType);
    }
}

public static class PictureNames
{
    /// <summary>The kinds the game can decode, told by their first bytes, not by a file name.</summary>
    public static (string Extension, string ContentType)? Detect(ReadOnlySpan<byte> data)
    {
        if (data.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A])) return ("png", "image/png");
        if (data.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF])) return ("jpg", "image/jpeg");
        return null;
    }

    /// <summary>Pixels a picture may have: the game refuses larger ones before decoding them (16 megapixels).</summary>
    public const long PixelBudget = 16_000_000;

    /// <summary>Width and height read from the picture's header alone; null when the header cannot be read.</summary>
    public static (int Width, int Height)? Size(byte[] data)
    {
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            return StbImageSharp.ImageInfo.FromStream(stream) is { Width: > 0, Height: > 0 } info ? (info.Width, info.Height) : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    public static string NameFor(ReadOnlySpan<byte> data, string extension) =>
        Convert.ToHexStringLower(SHA256.HashData(data))[..40] + "." + extension;

    public static bool IsValid(string name) =>
        name.Length is > 4 and <= 80
        && name.All(c => char.IsAsciiHexDigitLower(c) || c == '.' || char.IsAsciiLetterLower(c))
        && name.Count(c => c == '.') == 1;
}

/// <summary>Adds picture bytes once (same bytes, same address) and gives the address a question stores.</summary>
public sealed class PictureStore(AulaDb db)
{
    public async Task<string> AddAsync(byte[] data, CancellationToken ct)
    {
        var kind = PictureNames.Detect(data) ?? throw new InvalidDataException("only PNG and JPEG pictures are supported");
        var size = PictureNames.Size(data) ?? throw new InvalidDataException("the picture's header cannot be read");
        if ((long)size.Width * size.Height > PictureNames.PixelBudget)
            throw new PictureTooLargeException(size.Width, size.Height);
        var name = PictureNames.NameFor(data, kind.Extension);
        if (db.Pictures.Local.All(p => p.Name != name) && !await db.Pictures.AnyAsync(p => p.Name == name, ct))
            db.Pictures.Add(new Picture { Name = name, ContentType = kind.ContentType, Data = data });
        return PictureEndpoints.Folder + name;
    }
}

/// <summary>A picture with more pixels than the game decodes.</summary>
public sealed class PictureTooLargeException(int width, int height)
    : Exception($"{width}x{height} pixels is more than the {PictureNames.PixelBudget / 1_000_000} megapixels a picture may have (for example 4000x4000); make it smaller")
{
    public int Width { get; } = width;
    public int Height { get; } = height;
}

/// <summary>Turns a stored picture address into the one the game receives: relative, or absolute under PublicBaseAddress.</summary>
public sealed class PictureAddresses(IOptions<ServerOptions> options)
{
    readonly Uri? publicBase = Uri.TryCreate(options.Value.PublicBaseAddress, UriKind.Absolute, out var u)
        ? new Uri(u.AbsoluteUri.EndsWith('/') ? u.AbsoluteUri : u.AbsoluteUri + "/")
        : null;

    public string For(string stored) =>
        stored.Length == 0 || publicBase is null || !stored.StartsWith(PictureEndpoints.Folder, StringComparison.Ordinal)
            ? stored
            : new Uri(publicBase, stored).AbsoluteUri;
}
