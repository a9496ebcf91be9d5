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
        var name = PictureNames.NameFor(data, kind.Extension);
        if (db.Pictures.Local.All(p => p.Name != name) && !await db.Pictures.AnyAsync(p => p.Name == name, ct))
            db.Pictures.Add(new Picture { Name = name, ContentType = kind.ContentType, Data = data });
        return PictureEndpoints.Folder + name;
    }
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
