using AulaArcade.Server.Auth;
using AulaArcade.Server.Data;
using Microsoft.AspNetCore.OutputCaching;
using Microsoft.EntityFrameworkCore;
using Microsoft.Net.Http.Headers;

namespace AulaArcade.Server.Courses;

/// <summary>
/// Output caching of the courses and module replies, compressed as sent. A kept reply is keyed by what it
/// shows: the ids and stamps of the courses behind it, read with the token in one query. So students with the
/// same courses share one kept reply, and a change of a course (a new stamp) or of an enrolment (another set of
/// courses) is seen by the next request on every instance. A request whose token finds nothing is not cached
/// and goes on to the endpoint, which answers 401 or 404 as usual.
/// </summary>
public sealed class KeptReplyPolicy : IOutputCachePolicy
{
    public static readonly KeptReplyPolicy Courses = new(module: false), Module = new(module: true);

    /// <summary>HttpContext.Items key under which the courses policy leaves the student's stamped courses.</summary>
    public static readonly object CoursesItem = new();

    readonly bool module;

    KeptReplyPolicy(bool module) => this.module = module;

    IAsyncEnumerable<Stamped> CoursesOf(AulaDb db, string hash, DateTime now) => db switch
    {
        SqliteAulaDb sqlite => Lookups<SqliteAulaDb>.Courses(sqlite, hash, now),
        PostgresAulaDb postgres => Lookups<PostgresAulaDb>.Courses(postgres, hash, now),
        _ => Lookups<AulaDb>.Courses(db, hash, now),
    };

    Task<Stamped?> ModuleOf(AulaDb db, string hash, DateTime now, string canvasId) => db switch
    {
        SqliteAulaDb sqlite => Lookups<SqliteAulaDb>.Module(sqlite, hash, now, canvasId),
        PostgresAulaDb postgres => Lookups<PostgresAulaDb>.Module(postgres, hash, now, canvasId),
        _ => Lookups<AulaDb>.Module(db, hash, now, canvasId),
    };

    /// <summary>The token's courses or module with their stamps, compiled once per provider: they run on every request.</summary>
    static class Lookups<TDb> where TDb : AulaDb
    {
        public static readonly Func<TDb, string, DateTime, IAsyncEnumerable<Stamped>> Courses = EF.CompileAsyncQuery(
            (TDb db, string hash, DateTime now) =>
                from t in db.AccessTokens
                where t.KeyHash == hash && t.RevokedAt == null && t.ExpiresAt > now
                join e in db.Enrollments on t.StudentId equals e.StudentId
                join c in db.Courses on e.CourseId equals c.Id
                orderby c.Id
                select new Stamped(c.Id, c.Stamp));

        public static readonly Func<TDb, string, DateTime, string, Task<Stamped?>> Module = EF.CompileAsyncQuery(
            (TDb db, string hash, DateTime now, string canvasId) =>
                (from t in db.AccessTokens
                 where t.KeyHash == hash && t.RevokedAt == null && t.ExpiresAt > now
                 join e in db.Enrollments on t.StudentId equals e.StudentId
                 join c in db.Courses on e.CourseId equals c.Id
                 join m in db.Modules on c.Id equals m.CourseId
                 where m.CanvasId == canvasId
                 select (Stamped?)new Stamped(m.Id, c.Stamp)).FirstOrDefault());
    }

    async ValueTask IOutputCachePolicy.CacheRequestAsync(OutputCacheContext context, CancellationToken ct)
    {
        var http = context.HttpContext;
        if (!HttpMethods.IsGet(http.Request.Method) || StudentTokenFilter.TokenHash(http) is not { } hash) return;
        var db = http.RequestServices.GetRequiredService<AulaDb>();
        var now = http.RequestServices.GetRequiredService<TimeProvider>().GetUtcNow().UtcDateTime;

        string key;
        if (module)
        {
            var canvasId = CourseEndpoints.ModuleIdAsSent(http) ?? http.Request.RouteValues["canvasId"] as string ?? "";
            if (await ModuleOf(db, hash, now, canvasId) is not { } found) return;
            key = $"{found.Id}.{found.Stamp}";
        }
        else
        {
            var tokens = http.RequestServices.GetRequiredService<CheckedTokens>();
            if (tokens.Courses(hash) is not { } stamped)
            {
                var checkedAt = tokens.Generation;
                await db.Database.OpenConnectionAsync(ct); // kept open for the endpoint, closed with the request
                var found = new List<Stamped>();
                await foreach (var course in CoursesOf(db, hash, now).WithCancellation(ct)) found.Add(course);
                if (found.Count == 0) return;
                tokens.Keep(hash, found, checkedAt);
                stamped = found;
            }
            http.Items[CoursesItem] = stamped;
            key = string.Join(',', stamped.Select(c => $"{c.Id}.{c.Stamp}"));
        }

        context.EnableOutputCaching = true;
        context.AllowCacheLookup = true;
        context.AllowCacheStorage = true;
        context.AllowLocking = true;
        context.CacheVaryByRules.VaryByValues["stamps"] = key;
        context.CacheVaryByRules.HeaderNames = HeaderNames.AcceptEncoding;
        context.ResponseExpirationTimeSpan = TimeSpan.FromMinutes(10);
    }

    ValueTask IOutputCachePolicy.ServeFromCacheAsync(OutputCacheContext context, CancellationToken ct) => ValueTask.CompletedTask;

    ValueTask IOutputCachePolicy.ServeResponseAsync(OutputCacheContext context, CancellationToken ct)
    {
        if (context.HttpContext.Response.StatusCode != StatusCodes.Status200OK) context.AllowCacheStorage = false;
        return ValueTask.CompletedTask;
    }
}
