using AulaArcade.Server;
using AulaArcade.Server.Teacher;

// Teacher commands ("students add", "modules import", "results export", ...), --help and mistyped commands run and exit.
if (TeacherCommands.IsCommand(args))
    return await TeacherCommands.RunAsync(args, Console.In, Console.Out, Console.Error);

// Otherwise serve: build the app, make sure the database exists (seeded when empty), run until stopped.
WebApplication app;
try
{
    app = ServerApp.Build(args);
    await ServerApp.PrepareAsync(app);
}
catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException
                              or Microsoft.Extensions.Options.OptionsValidationException or System.Data.Common.DbException)
{
    Console.Error.WriteLine($"The server could not start: {e.Message}");
    return 1;
}
await app.RunAsync();
return 0;
