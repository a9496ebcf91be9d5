using AulaArcade.Server.Auth;
using AulaArcade.Server.Courses;
using AulaArcade.Server.Data;
using AulaArcade.Server.Demo;
using AulaArcade.Server.Pictures;
using AulaArcade.Server.Results;
using AulaArcade.Server.Teacher;
using AulaArcade.Server.Web;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.AspNetCore.DataProtection.XmlEncryption;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.ResponseCompression;
using Microsoft.Extensions.Options;

namespace AulaArcade.Server;

/// <summary>Builds the backend: settings, services, pipeline and routes. Program, EmbeddedServer and the tests share it.</summary>
public static class ServerApp
{
    /// <param name="args">Command-line settings, as for "dotnet run".</param>
    /// <param name="settings">Settings that win over every other source (the embedded server and tests use them).</param>
    /// <param name="configure">Last changes to the builder, e.g. a test clock.</param>
    /// <param name="slim">The slim host, without what only a public server needs (HTTPS, HTTP/3, IIS): less memory in
    /// the game's own process, which serves plain HTTP on loopback.</param>
    public static WebApplication Build(string[] args, IEnumerable<KeyValuePair<string, string?>>? settings = null,
        Action<WebApplicationBuilder>? configure = null, bool slim = false)
    {
        var builder = slim ? WebApplication.CreateSlimBuilder(args) : WebApplication.CreateBuilder(args);
        if (settings is not null) builder.Configuration.AddInMemoryCollection(settings);

        // Settings, bound from configuration and checked at start.
        builder.Services.AddOptions<DatabaseOptions>().BindConfiguration(DatabaseOptions.Section);
        builder.Services.AddOptions<AuthOptions>().BindConfiguration(AuthOptions.Section)
            .Validate(a => a.PasswordIterations >= 1 && a.TokenLifetimeDays >= 1 && a.DeviceLinkMinutes >= 1
                           && a.TokenPollsPerSecond >= 1 && a.SignInFailuresPerAccount >= 1 && a.SignInFailuresPerAddress >= 1
                           && a.SignInFailuresPerAccountAndAddress >= 1 && a.SignInWindowMinutes >= 1 && a.SignInAccountWindowMinutes >= 1 && a.TokenRecheckSeconds >= 0, "Auth settings must all be positive.")
            .Validate(a => a.RateLimits.Equals(AuthOptions.RateLimitsInMemory, StringComparison.OrdinalIgnoreCase)
                           || a.RateLimits.Equals(AuthOptions.RateLimitsInDatabase, StringComparison.OrdinalIgnoreCase),
                "Auth:RateLimits must be Memory or Database.")
            .ValidateOnStart();
        builder.Services.AddOptions<DemoOptions>().BindConfiguration(DemoOptions.Section);
        builder.Services.AddOptions<ServerOptions>().BindConfiguration(ServerOptions.Section)
            .Validate(s => s.MaxRequestBodyBytes >= 1024, "Server:MaxRequestBodyBytes must be at least 1024.")
            .ValidateOnStart();
        var serverOptions = builder.Configuration.GetSection(ServerOptions.Section).Get<ServerOptions>() ?? new ServerOptions();
        var databaseOptions = builder.Configuration.GetSection(DatabaseOptions.Section).Get<DatabaseOptions>() ?? new DatabaseOptions();

        // Data layer: one DbContext over SQLite or PostgreSQL.
        Database.Register(builder.Services, databaseOptions);
        builder.Services.AddSingleton<ResultWriter>();
        builder.Services.AddHostedService(s => s.GetRequiredService<ResultWriter>());

        // Sign-in, tokens, pictures.
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<RateLimitBook>();
        builder.Services.AddSingleton<CheckedTokens>();
        builder.Services.AddSingleton<PasswordHasher>();
        builder.Services.AddSingleton<PictureAddresses>();
        builder.Services.AddScoped<CurrentStudent>();
        TeacherAuth.Register(builder.Services, builder.Configuration, serverOptions.TeacherPages);

        // Courses and modules: their JSON kept per course stamp, the replies kept compressed as sent.
        builder.Services.AddSingleton<CourseReplies>();
        builder.Services.AddOutputCache(o =>
        {
            o.SizeLimit = serverOptions.ReplyCacheMegabytes * 1024L * 1024L;
            o.MaximumBodySize = o.SizeLimit;
        });
        // Only those two replies are compressed (pictures are compressed already; the small JSON replies
        // gain nothing). They hold no secret, so compressing them over HTTPS leaks nothing.
        builder.Services.AddResponseCompression(o =>
        {
            o.EnableForHttps = true;
            o.Providers.Add<BrotliCompressionProvider>();
            o.Providers.Add<GzipCompressionProvider>();
            o.MimeTypes = ["application/json"];
        });
        // A kept reply is compressed once, so the slower, smaller setting pays.
        builder.Services.Configure<BrotliCompressionProviderOptions>(o => o.Level = System.IO.Compression.CompressionLevel.Optimal);
        builder.Services.Configure<GzipCompressionProviderOptions>(o => o.Level = System.IO.Compression.CompressionLevel.Optimal);

        // Anti-forgery for the sign-in form. Its keys stay in memory unless a shared folder or the database
        // is chosen, so no key is ever written unprotected by default.
        var dataProtection = builder.Services.AddDataProtection().SetApplicationName("AulaArcade.Server");
        var keysFolder = builder.Configuration["DataProtection:KeysFolder"];
        var keysIn = builder.Configuration["DataProtection:Keys"] ?? "Memory";
        if (string.Equals(keysIn, "Database", StringComparison.OrdinalIgnoreCase))
            // Instances on one database share the key ring, so a form shown by one is accepted by another.
            dataProtection.PersistKeysToDbContext<AulaDb>();
        else if (!string.IsNullOrWhiteSpace(keysFolder))
            dataProtection.PersistKeysToFileSystem(new DirectoryInfo(keysFolder));
        else if (string.Equals(keysIn, "Memory", StringComparison.OrdinalIgnoreCase))
            builder.Services.Configure<KeyManagementOptions>(o =>
            {
                o.XmlRepository = new MemoryKeyRepository();
                o.XmlEncryptor = new NullXmlEncryptor(); // the keys never leave this process
            });
        else throw new InvalidOperationException($"DataProtection:Keys must be Memory or Database, not '{keysIn}'.");
        // Keys written outside the process are encrypted with the school's certificate when one is given.
        var certificate = builder.Configuration["DataProtection:CertificateFile"];
        if (!string.IsNullOrWhiteSpace(certificate) && (keysIn.Equals("Database", StringComparison.OrdinalIgnoreCase)
                                                        || !string.IsNullOrWhiteSpace(keysFolder)))
        {
            try
            {
                dataProtection.ProtectKeysWithCertificate(System.Security.Cryptography.X509Certificates.X509CertificateLoader.LoadPkcs12FromFile(
                    certificate, builder.Configuration["DataProtection:CertificatePassword"]));
            }
            catch (System.Security.Cryptography.CryptographicException e)
            {
                throw new InvalidOperationException($"DataProtection:CertificateFile {certificate} could not be read: {e.Message}", e);
            }
        }
        builder.Services.AddAntiforgery(o =>
        {
            o.Cookie.Name = "aula-antiforgery";
            o.Cookie.SameSite = SameSiteMode.Strict;
            o.SuppressXFrameOptionsHeader = true;
        });

        // Body size caps on every request and form.
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = serverOptions.MaxRequestBodyBytes;
        });
        builder.Services.Configure<FormOptions>(o =>
        {
            o.ValueCountLimit = 32;
            o.KeyLengthLimit = 100;
            o.ValueLengthLimit = (int)Math.Min(int.MaxValue, serverOptions.MaxRequestBodyBytes);
            o.MultipartBodyLengthLimit = serverOptions.MaxRequestBodyBytes;
        });

        configure?.Invoke(builder);
        var app = builder.Build();

        // Failures become a status and one line of text; nothing leaks a stack trace.
        app.UseExceptionHandler(new ExceptionHandlerOptions { ExceptionHandler = WriteFailure });
        app.UseStatusCodePages(WriteBareStatus);
        app.UseSecurityHeaders();
        app.UseOneConnectionPerRequest();
        app.UseOutputCache();
        app.UseWhen(IsCourseReply, compressed => compressed.UseResponseCompression());
        app.UseTeacherPageHeaders();
        app.UseAuthentication();
        app.UsePageLanguages();
        app.UseAuthorization();

        // The game's API, then the pictures, then 404 for anything else.
        var api = app.MapGroup("/api");
        api.MapSignIn();
        var students = api.MapGroup("").AddEndpointFilter<StudentTokenFilter>()
            .WithMetadata(new ProducesResponseTypeMetadata(StatusCodes.Status401Unauthorized, typeof(string), ["text/plain"]));
        students.MapCourses();
        students.MapResults();
        app.MapPictures();
        if (serverOptions.TeacherPages) app.MapRazorPages();
        app.MapFavicon();
        app.MapFallback(() => Reply.NotFound("Not found."));
        return app;
    }

    /// <summary>Creates or migrates the schema (see <see cref="Schema"/>) and seeds the demo course into an empty database.</summary>
    public static async Task<SchemaReport> PrepareAsync(WebApplication app, CancellationToken ct = default)
    {
        await using var scope = app.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<AulaDb>();
        var report = await Schema.PrepareAsync(db, scope.ServiceProvider.GetRequiredService<IOptions<DatabaseOptions>>().Value,
            app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("AulaArcade.Server.Schema"), ct);
        var demo = scope.ServiceProvider.GetRequiredService<IOptions<DemoOptions>>().Value;
        if (await DemoSeed.SeedIfEmptyAsync(db, scope.ServiceProvider.GetRequiredService<PasswordHasher>(), demo, ct))
            app.Logger.LogInformation("Seeded the demo course and the demo student '{User}'", demo.StudentUser);
        return report;
    }

    static bool IsCourseReply(HttpContext http) =>
        http.Request.Path.StartsWithSegments("/api/courses") || http.Request.Path.StartsWithSegments("/api/modules");

    static async Task WriteFailure(HttpContext http)
    {
        var error = http.Features.Get<IExceptionHandlerFeature>()?.Error;
        // Reading a form may wrap the cause (the anti-forgery check does); the innermost bad request decides.
        for (var e = error; e is not null; e = e.InnerException)
            if (e is BadHttpRequestException or InvalidDataException) error = e;
        var (status, reason) = error switch
        {
            BadHttpRequestException { StatusCode: StatusCodes.Status413PayloadTooLarge } =>
                (StatusCodes.Status413PayloadTooLarge, "The request body is too large."),
            BadHttpRequestException bad => (bad.StatusCode, "The request could not be read."),
            InvalidDataException => (StatusCodes.Status400BadRequest, "The form could not be read."),
            _ => (StatusCodes.Status503ServiceUnavailable, "The server could not complete the request; try again later."),
        };
        http.Response.StatusCode = status;
        http.Response.ContentType = "text/plain; charset=utf-8";
        await http.Response.WriteAsync(reason);
    }

    static Task WriteBareStatus(StatusCodeContext context)
    {
        var response = context.HttpContext.Response;
        response.ContentType = "text/plain; charset=utf-8";
        return response.WriteAsync(response.StatusCode switch
        {
            StatusCodes.Status404NotFound => "Not found.",
            StatusCodes.Status405MethodNotAllowed => "Method not allowed.",
            StatusCodes.Status413PayloadTooLarge => "The request body is too large.",
            StatusCodes.Status415UnsupportedMediaType => "Unsupported content type.",
            _ => "The request could not be handled.",
        });
    }
}
