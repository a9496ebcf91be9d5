using System.Globalization;
using AulaArcade.Engine;
using AulaArcade.Games;
using AulaArcade.Menus;

namespace AulaArcade.Session;

/// <summary>
/// The first scene's object. On the desktop it passes on to the sign-in scene at once. In an embedded launch
/// (the web player's analogue) the host hands over one start string with the student, module, game and
/// character; this stores what the menus would have stored, fetches the module and opens the game scene.
/// The start string carries the sign-in token, so neither it nor its first field is ever logged or shown.
/// </summary>
public class WebScript : Component
{
    public string nextGame = "";
    public string canvasID = "";

    /// <summary>A start string handed over before the scene asked for it (read from the host by the program).</summary>
    private static string? _pendingStart;
    private static readonly object PendingLock = new();

    /// <summary>Called by the program with the host's start string; the waiting first scene picks it up.</summary>
    public static void HandOver(string parameters)
    {
        lock (PendingLock) _pendingStart = parameters ?? "";
    }

    private static string? TakePending()
    {
        lock (PendingLock)
        {
            var s = _pendingStart;
            _pendingStart = null;
            return s;
        }
    }

    protected override void Start()
    {
        if (Services.Platform == RuntimePlatform.EmbeddedWebPage)
        {
            Log.Info("Called CallSetInitData");
            StartCoroutine(WaitForHost());
            return;
        }
        Scenes.LoadScene(1);
    }

    private IEnumerator<object?> WaitForHost()
    {
        while (true)
        {
            var start = TakePending();
            if (start != null)
            {
                SetData(start);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Takes the host's start string: token;module;character;game;mode;course id;course name;module name.</summary>
    public void SetData(string parameters)
    {
        var fields = (parameters ?? "").Split(';');
        if (fields.Length < 8 ||
            !TryInt(fields[2], out var character) || !TryInt(fields[3], out var game) || !TryInt(fields[4], out var mode))
        {
            // Never the string itself: its first field is the token.
            Log.Info($"The start string was not used: it needs 8 fields separated by ';' with whole numbers in fields 3 to 5 (got {fields.Length} fields)");
            return;
        }

        var course = new Course
        {
            canvas_id = fields[5],
            name = fields[6],
            modules =
            [
                new Module { canvas_id = fields[1], name = fields[7], state = true, questions = [new QuestionJson { pk = "0" }] },
            ],
        };
        var prefs = Services.Preferences;
        prefs.SetString(CanvasSession.KeyCourseSelected, fields[5]);
        prefs.SetString(CanvasSession.KeyCourses, "[" + JsonHelper.ToJson(course) + "]");
        Services.Credentials.Set(CanvasSession.KeyToken, fields[0]);
        // The host page does not say whose token it is: results waiting for a sign-in never take it.
        ResultOutbox.StudentUnknown(Host!);
        prefs.SetString(CanvasSession.KeyModuleSelected, fields[1]);
        canvasID = fields[1];
        prefs.SetInt(StoredKeys.IsBoy, character == 1 ? 0 : 1);
        prefs.SetInt(StoredKeys.IsPractice, mode == 1 ? 1 : 0);
        if (GameCatalog.ForStartNumber(game) is { } chosen)
        {
            nextGame = chosen.PickScene(Random);
            if (chosen.Number == GameCatalog.TowerClimb)
                prefs.SetInt(StoredKeys.Game3PlayerBall, Math.Clamp(character, 0, SelectPlayer_Game3.MAX_BALL_INDEX));
        }
        else Log.Info($"Game number {game} in the start string is not 1 to {GameCatalog.All.Count}; staying on this screen");
        StartCoroutine(_loadQuestions());
    }

    /// <summary>Fetches the module, stores it and opens the game.</summary>
    public IEnumerator<object?> _loadQuestions()
    {
        var host = Host!;
        var request = Backend.Module(host, canvasID);
        yield return request;
        var reply = request.Result;
        if (!reply.Succeeded)
        {
            Log.Info(reply.Error);
            yield break;
        }
        if (JsonHelper.ReadModule(reply.Text) == null)
        {
            StudentNotices.Post(StudentNotices.Kind.ModuleUnreadable);
            yield break;
        }
        Services.Preferences.SetString(CanvasSession.KeyModuleList, reply.Text);
        // With no game to open (a game number outside the table) the module is kept and the screen stays.
        if (nextGame.Length > 0) Scenes.LoadScene(nextGame);
    }

    private static bool TryInt(string text, out int value) =>
        int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
