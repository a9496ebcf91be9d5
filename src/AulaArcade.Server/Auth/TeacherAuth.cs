using System.Security.Claims;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.EntityFrameworkCore;

namespace AulaArcade.Server.Auth;

/// <summary>The teachers' cookie sign-in and the headers of their pages.</summary>
public static class TeacherAuth
{
    public const string Scheme = "Teacher";
    public const string PagesPath = "/teacher";
    const string NonceKey = "aula-style-nonce";

    /// <summary>The cap on a course or question bank uploaded through the pages (the rest of the server keeps its smaller one).</summary>
    public const string UploadSetting = "Teacher:MaxUploadBytes";

    public static void Register(IServiceCollection services, IConfiguration configuration, bool pages = true)
    {
        var uploadBytes = configuration.GetValue(UploadSetting, 16L * 1024 * 1024);
        if (uploadBytes < 1024) throw new InvalidOperationException($"{UploadSetting} must be at least 1024.");
        services.AddAuthentication(Scheme).AddCookie(Scheme, o =>
        {
            o.Cookie.Name = "aula-teacher";
            o.Cookie.Path = PagesPath;
            o.Cookie.HttpOnly = true;
            o.Cookie.SameSite = SameSiteMode.Strict;
            o.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            o.LoginPath = PagesPath + "/signin";
            o.LogoutPath = PagesPath + "/signout";
            o.AccessDeniedPath = PagesPath + "/signin";
            o.ExpireTimeSpan = TimeSpan.FromHours(8);
            o.SlidingExpiration = true;
            o.Events.OnValidatePrincipal = ValidateAsync;
        });
        services.AddAuthorization();
        if (!pages) return;
        services.AddRazorPages(o =>
        {
            o.Conventions.AuthorizeFolder("/Teacher");
            o.Conventions.AllowAnonymousToPage("/Teacher/SignIn");
            // Only signed-in teachers reach these (authorization runs before the body is read).
            foreach (var page in (string[])["/Teacher/Index", "/Teacher/Course"])
                o.Conventions.AddPageApplicationModelConvention(page, m =>
                {
                    m.Filters.Add(new UploadLimit(uploadBytes));
                    m.Filters.Add(new Microsoft.AspNetCore.Mvc.RequestSizeLimitAttribute(uploadBytes));
                    m.Filters.Add(new Microsoft.AspNetCore.Mvc.RequestFormLimitsAttribute
                    {
                        MultipartBodyLengthLimit = uploadBytes, ValueCountLimit = 32, KeyLengthLimit = 100, ValueLengthLimit = 64 * 1024,
                    });
                });
        }).AddApplicationPart(typeof(TeacherAuth).Assembly); // the pages live here, also when another program hosts the server
    }

    /// <summary>
    /// An upload that says it is too large is refused with that reason before anything reads the form (the
    /// anti-forgery check would, and could only answer a bare 400). A body without a length still meets the cap.
    /// </summary>
    sealed class UploadLimit(long bytes) : Microsoft.AspNetCore.Mvc.Filters.IAuthorizationFilter, Microsoft.AspNetCore.Mvc.Filters.IOrderedFilter
    {
        public int Order => 800; // before the anti-forgery check (1000)

        public void OnAuthorization(Microsoft.AspNetCore.Mvc.Filters.AuthorizationFilterContext context)
        {
            if (context.HttpContext.Request.ContentLength is not { } length || length <= bytes) return;
            var t = Teacher.PageTexts.Current;
            context.Result = new Microsoft.AspNetCore.Mvc.ContentResult
            {
                StatusCode = StatusCodes.Status413PayloadTooLarge,
                ContentType = "text/plain; charset=utf-8",
                Content = t.Format(t.FileTooLarge, Math.Round(bytes / (1024.0 * 1024.0), 1)),
            };
        }
    }

    public static ClaimsPrincipal Principal(Data.Teacher teacher) => new(new ClaimsIdentity(
        [new Claim(ClaimTypes.NameIdentifier, teacher.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)),
         new Claim(ClaimTypes.Name, teacher.DisplayName),
         new Claim(StampClaim, teacher.SecurityStamp)], Scheme));

    const string StampClaim = "aula-stamp";
    const string LanguageKey = "aula-teacher-language";

    /// <summary>
    /// Every request checks the cookie against the teacher's row: a removed teacher, or one whose password was
    /// reset since the cookie was issued, is signed out at once rather than when the cookie expires.
    /// </summary>
    static async Task ValidateAsync(CookieValidatePrincipalContext context)
    {
        var principal = context.Principal!;
        var id = Id(principal);
        var stamp = principal.FindFirstValue(StampClaim);
        var db = context.HttpContext.RequestServices.GetRequiredService<Data.AulaDb>();
        var row = await db.Teachers.AsNoTracking().Where(t => t.Id == id)
            .Select(t => new { t.SecurityStamp, t.Language }).FirstOrDefaultAsync(context.HttpContext.RequestAborted);
        if (row is null || stamp is null || !CryptographicOperations.FixedTimeEquals(
                System.Text.Encoding.UTF8.GetBytes(row.SecurityStamp), System.Text.Encoding.UTF8.GetBytes(stamp)))
        {
            context.RejectPrincipal();
            await context.HttpContext.SignOutAsync(Scheme);
            return;
        }
        context.HttpContext.Items[LanguageKey] = row.Language;
    }

    /// <summary>The language the signed-in teacher chose, read with the cookie's check; null when they chose none.</summary>
    public static string? ChosenLanguage(HttpContext http) => http.Items[LanguageKey] as string;

    /// <summary>The signed-in teacher's id; -1 (matching no row) when the cookie carries none.</summary>
    public static int Id(ClaimsPrincipal user) =>
        int.TryParse(user.FindFirstValue(ClaimTypes.NameIdentifier), out var id) ? id : -1;

    /// <summary>Student data on every page: never kept by a browser or proxy; the page's style carries a nonce.</summary>
    public static IApplicationBuilder UseTeacherPageHeaders(this IApplicationBuilder app) =>
        app.UseWhen(http => http.Request.Path.StartsWithSegments(PagesPath), pages => pages.Use((http, next) =>
        {
            var nonce = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
            http.Items[NonceKey] = nonce;
            http.Response.Headers.ContentSecurityPolicy = Web.SecurityHeaders.PagePolicy(nonce);
            http.Response.Headers.CacheControl = "no-store";
            return next(http);
        }));

    public static string StyleNonce(HttpContext http) => http.Items[NonceKey] as string ?? "";
}
