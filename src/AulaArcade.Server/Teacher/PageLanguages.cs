using System.Globalization;
using AulaArcade.Server.Auth;
using Microsoft.AspNetCore.Localization;

namespace AulaArcade.Server.Teacher;

/// <summary>
/// Which of the app's four languages a page speaks. In order: a language picked on the page (<c>?lang=</c>, also
/// kept in a cookie for the pages that follow, such as the students' "signed in" page), the signed-in teacher's
/// choice, that cookie, the browser's Accept-Language, and Spanish when none of them names one of the four.
/// </summary>
public static class PageLanguages
{
    public const string QueryKey = "lang";
    public const string CookieName = "aula-lang";

    /// <summary>The four languages in the order the switch shows them, each named in itself.</summary>
    public static readonly IReadOnlyList<(string Code, string Name)> All =
        [("es", "Español"), ("en", "English"), ("pt", "Português"), ("fr", "Français")];

    public static bool IsKnown(string? code) => code is not null && All.Any(l => l.Code == code);

    /// <summary>The code of the language the current request speaks ("es" unless the culture is one of the others).</summary>
    public static string Current => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName is var code && IsKnown(code) ? code : "es";

    static bool IsPage(HttpContext http) =>
        http.Request.Path.StartsWithSegments(TeacherAuth.PagesPath)
        || http.Request.Path.StartsWithSegments("/api/check_permision")
        || http.Request.Path.StartsWithSegments("/api/response_oauth2");

    /// <summary>Sets the request's culture on the pages; after authentication, which reads the teacher's choice.</summary>
    public static IApplicationBuilder UsePageLanguages(this IApplicationBuilder app)
    {
        var cultures = All.Select(l => new CultureInfo(l.Code)).ToList();
        var options = new RequestLocalizationOptions
        {
            DefaultRequestCulture = new RequestCulture("es"),
            SupportedCultures = cultures,
            SupportedUICultures = cultures,
            ApplyCurrentCultureToResponseHeaders = true,
        };
        options.RequestCultureProviders =
        [
            new QueryStringRequestCultureProvider { QueryStringKey = QueryKey, UIQueryStringKey = QueryKey },
            new CustomRequestCultureProvider(http =>
                Task.FromResult(TeacherAuth.ChosenLanguage(http) is { } chosen ? new ProviderCultureResult(chosen) : null)),
            new CookieRequestCultureProvider { CookieName = CookieName },
            // "de-CH, de, fr" is a French reader: every listed language is tried before Spanish.
            new AcceptLanguageHeaderRequestCultureProvider { MaximumAcceptLanguageHeaderValuesToTry = 10 },
        ];
        return app.UseWhen(IsPage, pages => pages.UseRequestLocalization(options).Use((http, next) =>
        {
            if (http.Request.Query[QueryKey].ToString() is var picked && IsKnown(picked)) Remember(http, picked);
            return next(http);
        }));
    }

    /// <summary>Keeps a picked language for the next pages, which carry no <c>?lang=</c> (the redirect after a sign-in).</summary>
    public static void Remember(HttpContext http, string code) =>
        http.Response.Cookies.Append(CookieName, CookieRequestCultureProvider.MakeCookieValue(new RequestCulture(code)),
            new CookieOptions
            {
                Path = "/",
                HttpOnly = true,
                SameSite = SameSiteMode.Lax,
                Secure = http.Request.IsHttps,
                MaxAge = TimeSpan.FromDays(365),
                IsEssential = true,
            });

    /// <summary>The same address with another <c>lang</c>, for the switch's links.</summary>
    public static string Link(HttpRequest request, string code)
    {
        var query = request.Query.Where(q => q.Key != QueryKey).SelectMany(q => q.Value.Select(v => (q.Key, Value: v ?? "")))
            .Append((Key: QueryKey, Value: code));
        return request.PathBase + request.Path + QueryString.Create(query.Select(q => new KeyValuePair<string, string?>(q.Key, q.Value)));
    }
}
