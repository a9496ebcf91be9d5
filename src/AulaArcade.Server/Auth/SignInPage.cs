/*
 * Builds the HTML of the sign-in flow as strings. A caller takes the texts from Current, makes a
 * body with Form or Message, and hands both to Render, which wraps the body in the shared page
 * with its language links and sets the reply's headers. Render inserts the body as it stands, so
 * whatever builds a body must encode the values it puts there, as Form and Message do through
 * Encode. Nothing is shared between requests except the fixed texts and style; the nonce is made
 * anew for each reply.
 */
using System.Security.Cryptography;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Http.HttpResults;

namespace AulaArcade.Server.Auth;

/// <summary>The HTML pages of the sign-in flow, in the game's four languages (a picked one, else Accept-Language, else Spanish).</summary>
public static class SignInPage
{
    /// <summary>
    /// One language's wording, held as plain text and HTML-encoded only where it is written into a
    /// page. All thirteen values are strings passed by position, so two swapped arguments still
    /// compile and simply show the wrong message; a new text must go in at the same place in each
    /// language.
    /// </summary>
    public sealed record Texts(
        string Lang, string Title, string CodeIntro, string CodeWarning, string UserName, string Password, string SignIn,
        string WrongCredentials, string FormExpired, string TooManyAttempts, string SignedIn, string NotSignedIn, string LanguageLabel);

    /// <summary>
    /// Also the fallback: Current returns it for any language code that its switch does not list.
    /// </summary>
    static readonly Texts Spanish = new("es", "Iniciar sesión",
        "El juego en tu pantalla muestra este código:",
        "Continúa solo si es el mismo. Si no lo es, cierra esta página: alguien podría intentar entrar con tu cuenta.",
        "Usuario", "Contraseña", "Entrar",
        "El usuario o la contraseña no son correctos.",
        "La página caducó. Vuelve a escribir tus datos.",
        "Demasiados intentos. Espera unos minutos y vuelve a intentarlo.",
        "Has iniciado sesión. Ya puedes volver al juego.",
        "No se inició la sesión. Vuelve al juego e inténtalo de nuevo.",
        "Idioma");

    static readonly Texts English = new("en", "Sign in",
        "The game on your screen shows this code:",
        "Continue only if it is the same. If it is not, close this page: someone may be trying to sign in as you.",
        "Username", "Password", "Sign in",
        "The username or password is not correct.",
        "The page expired. Please enter your details again.",
        "Too many attempts. Wait a few minutes and try again.",
        "You are signed in. You can go back to the game now.",
        "You are not signed in. Go back to the game and try again.",
        "Language");

    static readonly Texts Portuguese = new("pt", "Entrar",
        "O jogo na sua tela mostra este código:",
        "Continue somente se for o mesmo. Se não for, feche esta página: alguém pode estar tentando entrar com a sua conta.",
        "Usuário", "Senha", "Entrar",
        "O usuário ou a senha não estão corretos.",
        "A página expirou. Digite seus dados novamente.",
        "Tentativas demais. Aguarde alguns minutos e tente de novo.",
        "Você entrou. Já pode voltar ao jogo.",
        "Você não entrou. Volte ao jogo e tente de novo.",
        "Idioma");

    static readonly Texts French = new("fr", "Connexion",
        "Le jeu sur ton écran affiche ce code :",
        "Continue seulement s’il est identique. Sinon, ferme cette page : quelqu’un essaie peut-être de se connecter à ta place.",
        "Nom d’utilisateur", "Mot de passe", "Se connecter",
        "Le nom d’utilisateur ou le mot de passe est incorrect.",
        "La page a expiré. Saisis de nouveau tes informations.",
        "Trop de tentatives. Attends quelques minutes et réessaie.",
        "Tu es connecté. Tu peux revenir au jeu.",
        "Tu n’es pas connecté. Reviens au jeu et réessaie.",
        "Langue");

    /// <summary>The texts of the request's language, as <see cref="Teacher.PageLanguages"/> chose it.</summary>
    public static Texts Current => Teacher.PageLanguages.Current switch
    {
        "en" => English,
        "pt" => Portuguese,
        "fr" => French,
        _ => Spanish,
    };

    /// <summary>
    /// A plain raw string, not an interpolated one, so the CSS braces stay literal; Render inserts
    /// it as a value. The class names and the aria-current selector must match what Form and Switch
    /// write.
    /// </summary>
    const string Style = """
        body{font-family:system-ui,sans-serif;background:#1d2340;color:#f4f4f8;margin:0;display:flex;min-height:100vh;align-items:center;justify-content:center}
        main{background:#2b3360;border-radius:14px;padding:28px 32px;max-width:380px;width:90%;box-shadow:0 8px 30px #0006}
        h1{margin:0 0 16px;font-size:1.5em}
        .code{font:700 2.2em ui-monospace,monospace;letter-spacing:.12em;text-align:center;background:#11162e;border-radius:8px;padding:10px;margin:8px 0}
        .warn{font-size:.9em;color:#ffd479}
        .error{background:#7a2333;border-radius:6px;padding:8px 10px}
        label{display:block;margin:14px 0 4px}
        input{width:100%;box-sizing:border-box;padding:10px;border-radius:6px;border:1px solid #8890c0;font-size:1em}
        button{margin-top:20px;width:100%;padding:12px;border:0;border-radius:6px;background:#4cc38a;color:#10241a;font-size:1.05em;font-weight:700;cursor:pointer}
        nav{display:flex;flex-wrap:wrap;gap:6px;margin:0 0 18px}
        nav a{color:#f4f4f8;border:1px solid #8890c0;border-radius:6px;padding:4px 9px;font-size:.85em;text-decoration:none}
        nav a[aria-current]{background:#f4f4f8;color:#1d2340}
        """;

    /// <summary>Writes a page with its own content security policy (the style carries a per-reply nonce).</summary>
    public static ContentHttpResult Render(HttpContext http, Texts t, string body, int status = StatusCodes.Status200OK)
    {
        // 16 random bytes, 24 characters in Base64. The same value must reach both the policy
        // header and the style tag, or the browser drops the style and shows a bare page. Base64
        // has no character that could end the quoted attribute.
        var nonce = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
        // Assigning replaces any policy set earlier in the request. The headers are set here
        // because the returned result writes the body only later.
        http.Response.Headers.ContentSecurityPolicy = Web.SecurityHeaders.PagePolicy(nonce);
        // The page can hold a form token and a typed user name, so no browser or proxy may keep a
        // copy.
        http.Response.Headers.CacheControl = "no-store";
        var html = $"""
            <!doctype html>
            <html lang="{t.Lang}"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
            <title>Aula Arcade · {Encode(t.Title)}</title>{Web.Favicon.Link}<style nonce="{nonce}">{Style}</style></head>
            <body><main><h1>Aula Arcade</h1>
            {Switch(http.Request, t)}
            {body}
            </main></body></html>
            """;
        return TypedResults.Content(html, "text/html; charset=utf-8", statusCode: status);
    }

    /// <summary>
    /// Builds the body for Render. The code shown is computed from deviceId, so it can be compared
    /// with the one on the game's screen. The action is only a query, so the form posts to the
    /// current path with id as its sole query value. A null error leaves out the alert box. After a
    /// failed attempt the caller can pass the user name back in, while the password field always
    /// starts empty. The maxlength of 100 equals the length of the user name columns in AulaDb.
    /// </summary>
    public static string Form(Texts t, string deviceId, string formField, string formToken, string? error, string userName) => $"""
        <p>{Encode(t.CodeIntro)}</p>
        <p class="code" id="code">{Encode(DeviceIds.ConfirmationCode(deviceId))}</p>
        <p class="warn">{Encode(t.CodeWarning)}</p>
        {(error is null ? "" : $"<p class=\"error\" role=\"alert\">{Encode(error)}</p>")}
        <form method="post" action="?id={Encode(deviceId)}">
        <input type="hidden" name="{Encode(formField)}" value="{Encode(formToken)}">
        <label for="username">{Encode(t.UserName)}</label>
        <input id="username" name="username" autocomplete="username" autocapitalize="none" maxlength="100" required value="{Encode(userName)}">
        <label for="password">{Encode(t.Password)}</label>
        <input id="password" name="password" type="password" autocomplete="current-password" maxlength="1000" required>
        <button type="submit">{Encode(t.SignIn)}</button>
        </form>
        """;

    /// <summary>Links to the same page in each language (no script: a link is all a page needs).</summary>
    static string Switch(HttpRequest request, Texts t) =>
        $"<nav aria-label=\"{Encode(t.LanguageLabel)}\">" + string.Concat(Teacher.PageLanguages.All.Select(l =>
            $"<a href=\"{Encode(Teacher.PageLanguages.Link(request, l.Code))}\" lang=\"{l.Code}\" hreflang=\"{l.Code}\"{(l.Code == t.Lang ? " aria-current=\"true\"" : "")}>{Encode(l.Name)}</a>")) + "</nav>";

    /// <summary>
    /// The text is encoded, so markup passed in is shown literally and not rendered.
    /// </summary>
    public static string Message(string text) => $"<p>{Encode(text)}</p>";

    /// <summary>
    /// Escapes quotes as well as angle brackets and ampersands, so the result fits both element
    /// text and quoted attributes. The default encoder also turns letters outside basic Latin into
    /// references: "sesión" becomes "sesi&amp;#xF3;n", which browsers show as the same word.
    /// </summary>
    static string Encode(string text) => HtmlEncoder.Default.Encode(text);
}
