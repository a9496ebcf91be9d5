using System.Reflection;
using System.Text.Json;
using AulaArcade.Server.Data;
using AulaArcade.Server.Pictures;
using AulaArcade.Server.Web;
using Microsoft.AspNetCore.Http.Metadata;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Caching.Memory;
using Microsoft.Extensions.Options;

namespace AulaArcade.Server.Courses;

/// <summary>A course (or module) as the replies name it: its row id and its current stamp.</summary>
public readonly record struct Stamped(int Id, long Stamp);

/// <summary>
/// The serialised JSON of each course and module, built once per stamp and kept in memory (bounded by
/// Server:ReplyCacheMegabytes). A course's stamp changes with every save of it, its modules or questions
/// (see <see cref="AulaDb"/>), so a kept reply is never served after its course changed, on any instance.
/// </summary>
public sealed class CourseReplies(IOptions<Microsoft.AspNetCore.Http.Json.JsonOptions> json, PictureAddresses pictures,
    IOptions<ServerOptions> server)
{
    readonly MemoryCache cache = new(new MemoryCacheOptions { SizeLimit = server.Value.ReplyCacheMegabytes * 1024L * 1024L });
    readonly JsonSerializerOptions serializer = json.Value.SerializerOptions;

    /// <summary>The courses reply: the kept JSON of each course in the given order, joined into one array.</summary>
    public async Task<byte[]> CoursesAsync(AulaDb db, IReadOnlyList<Stamped> courses, CancellationToken ct)
    {
        var parts = new List<byte[]>(courses.Count);
        foreach (var course in courses)
            if (await CourseAsync(db, course, ct) is { } part) parts.Add(part);
        var reply = new byte[2 + parts.Sum(p => p.Length) + Math.Max(0, parts.Count - 1)];
        var at = 0;
        reply[at++] = (byte)'[';
        for (var i = 0; i < parts.Count; i++)
        {
            if (i > 0) reply[at++] = (byte)',';
            parts[i].CopyTo(reply, at);
            at += parts[i].Length;
        }
        reply[at] = (byte)']';
        return reply;
    }

    /// <summary>One module's reply; null when the module is gone.</summary>
    public async Task<byte[]?> ModuleAsync(AulaDb db, Stamped module, CancellationToken ct)
    {
        var key = ("module", module.Id, module.Stamp);
        if (cache.TryGetValue(key, out byte[]? kept)) return kept;
        var row = await db.Modules.AsNoTracking()
            .Where(m => m.Id == module.Id)
            .Select(m => new { Module = m, Questions = m.Questions.Where(q => !q.Retired).OrderBy(q => q.Position).ThenBy(q => q.Id).ToList(), m.Course!.Stamp })
            .FirstOrDefaultAsync(ct);
        if (row is null) return null;
        row.Module.Questions = row.Questions;
        return Keep(("module", module.Id, row.Stamp), CourseEndpoints.ToRecord(row.Module, pictures));
    }

    async Task<byte[]?> CourseAsync(AulaDb db, Stamped course, CancellationToken ct)
    {
        if (cache.TryGetValue(("course", course.Id, course.Stamp), out byte[]? kept)) return kept;
        var row = await db.Courses.AsNoTracking()
            .Where(c => c.Id == course.Id)
            .Include(c => c.Modules.OrderBy(m => m.Position).ThenBy(m => m.Id))
            .ThenInclude(m => m.Questions.Where(q => !q.Retired).OrderBy(q => q.Position).ThenBy(q => q.Id))
            // One round trip: a course's modules and their questions form a chain, so the join does not multiply rows.
            .AsSingleQuery()
            .FirstOrDefaultAsync(ct);
        // Kept under the stamp read with the content, which is the newer one if the course changed meanwhile.
        return row is null ? null : Keep(("course", row.Id, row.Stamp), CourseEndpoints.ToRecord(row, pictures));
    }

    byte[] Keep<T>((string, int, long) key, T record)
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(record, serializer);
        cache.Set(key, bytes, new MemoryCacheEntryOptions { Size = bytes.Length, SlidingExpiration = TimeSpan.FromMinutes(30) });
        return bytes;
    }
}

/// <summary>A kept JSON reply of <typeparamref name="T"/> with status 200, documented as such for the endpoint.</summary>
public sealed class JsonBytes<T>(byte[] utf8) : IResult, IStatusCodeHttpResult, IEndpointMetadataProvider
{
    public const string ContentType = "application/json; charset=utf-8";

    public int? StatusCode => StatusCodes.Status200OK;

    public Task ExecuteAsync(HttpContext http) => TypedResults.Bytes(utf8, ContentType).ExecuteAsync(http);

    public static void PopulateMetadata(MethodInfo method, EndpointBuilder builder) =>
        builder.Metadata.Add(new ProducesResponseTypeMetadata(StatusCodes.Status200OK, typeof(T), ["application/json"]));
}
