using System.Security.Claims;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Authentication.Cookies;

namespace AulaArcade.Server.Auth;

/// <summary>The teachers' cookie sign-in and the headers of their pages.</summary>
public static class TeacherAuth
{
    public const string Scheme = "Teacher";
    public const string PagesPath = "/teacher";
    const string NonceKey = "aula-style-nonce";

    public static void Register(IServiceCollection services)
    {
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
        });
        services.AddAuthorization();
        services.AddRazorPages(o =>
        {
            o.Conventions.AuthorizeFolder("/Teacher");
            o.Conventions.AllowAnonymousToPage("/Teacher/SignIn");
        }).AddApplicationPart(typeof(TeacherAuth).Assembly); // the pages live here, also when another program hosts the server
    }

    public static ClaimsPrincipal Principal(Data.Teacher teacher) => new(new ClaimsIdentity(
        [new Claim(ClaimTypes.NameIdentifier, teacher.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)),
         new Claim(ClaimTypes.Name, teacher.DisplayName)], Scheme));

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
