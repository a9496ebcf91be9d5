/*
 * Gives handlers plain-text error results whose C# type fixes the HTTP status. A handler returns
 * one made by a Reply factory method, and the framework then calls ExecuteAsync, which writes the
 * reason with that type's StatusCode. Separately, PopulateMetadata describes the same status while
 * endpoints are being built. Each concrete type therefore states its status twice, and the two
 * must agree. TooMany also touches the response before the result runs.
 */
using System.Reflection;
using Microsoft.AspNetCore.Http.Metadata;

namespace AulaArcade.Server.Web;

/// <summary>Error replies: a status code and a one-line plain-text reason, never a stack trace.</summary>
public static class Reply
{
    public static BadRequestText BadRequest(string reason) => new(reason);
    public static NotFoundText NotFound(string reason) => new(reason);
    public static UnauthorizedText Unauthorized(string reason) => new(reason);
    public static UnsupportedMediaTypeText UnsupportedMediaType(string reason) => new(reason);
    public static UnprocessableText Unprocessable(string reason) => new(reason);

    /// <summary>
    /// The header goes onto the response here, not in ExecuteAsync, so call this only when the
    /// returned reply will be the answer; dropping the reply would leave Retry-After behind.
    /// </summary>
    public static TooManyText TooMany(HttpContext http, TimeSpan wait, string reason)
    {
        http.Response.Headers.RetryAfter = Auth.RateLimitBook.Seconds(wait);
        return new TooManyText(reason);
    }
}

/// <summary>
/// A plain-text reply whose type names its status, so a handler's <c>Results&lt;...&gt;</c> signature lists every
/// status it answers with (and the endpoint metadata carries them).
/// </summary>
public abstract class TextReply(string reason) : IResult, IStatusCodeHttpResult, IContentTypeHttpResult, IValueHttpResult<string>
{
    public const string PlainText = "text/plain; charset=utf-8";

    public abstract int StatusCode { get; }
    public string Reason => reason;
    public string ContentType => PlainText;
    /// <summary>
    /// The interface wants a nullable int, so it is implemented explicitly and handlers keep the
    /// plain int property.
    /// </summary>
    int? IStatusCodeHttpResult.StatusCode => StatusCode;
    string? IContentTypeHttpResult.ContentType => PlainText;
    string? IValueHttpResult<string>.Value => reason;

    /// <summary>
    /// Delegates to the framework's text result, so the body encoding and length handling stay
    /// there.
    /// </summary>
    public Task ExecuteAsync(HttpContext http) => TypedResults.Text(reason, PlainText, statusCode: StatusCode).ExecuteAsync(http);

    /// <summary>
    /// Takes the status as an argument because metadata is gathered from the type, with no reply
    /// instance whose StatusCode could be read. The media type is listed without the charset.
    /// </summary>
    protected static void Produces(EndpointBuilder builder, int status) =>
        builder.Metadata.Add(new ProducesResponseTypeMetadata(status, typeof(string), ["text/plain"]));
}

public sealed class BadRequestText(string reason) : TextReply(reason), IEndpointMetadataProvider
{
    public override int StatusCode => StatusCodes.Status400BadRequest;
    /// <summary>
    /// Reached through the static interface member when this type appears in a handler's declared
    /// return type.
    /// </summary>
    public static void PopulateMetadata(MethodInfo method, EndpointBuilder builder) => Produces(builder, StatusCodes.Status400BadRequest);
}

public sealed class UnauthorizedText(string reason) : TextReply(reason), IEndpointMetadataProvider
{
    public override int StatusCode => StatusCodes.Status401Unauthorized;
    public static void PopulateMetadata(MethodInfo method, EndpointBuilder builder) => Produces(builder, StatusCodes.Status401Unauthorized);
}

public sealed class NotFoundText(string reason) : TextReply(reason), IEndpointMetadataProvider
{
    public override int StatusCode => StatusCodes.Status404NotFound;
    public static void PopulateMetadata(MethodInfo method, EndpointBuilder builder) => Produces(builder, StatusCodes.Status404NotFound);
}

public sealed class UnsupportedMediaTypeText(string reason) : TextReply(reason), IEndpointMetadataProvider
{
    public override int StatusCode => StatusCodes.Status415UnsupportedMediaType;
    public static void PopulateMetadata(MethodInfo method, EndpointBuilder builder) => Produces(builder, StatusCodes.Status415UnsupportedMediaType);
}

public sealed class UnprocessableText(string reason) : TextReply(reason), IEndpointMetadataProvider
{
    public override int StatusCode => StatusCodes.Status422UnprocessableEntity;
    public static void PopulateMetadata(MethodInfo method, EndpointBuilder builder) => Produces(builder, StatusCodes.Status422UnprocessableEntity);
}

public sealed class TooManyText(string reason) : TextReply(reason), IEndpointMetadataProvider
{
    public override int StatusCode => StatusCodes.Status429TooManyRequests;
    public static void PopulateMetadata(MethodInfo method, EndpointBuilder builder) => Produces(builder, StatusCodes.Status429TooManyRequests);
}
