using AulaArcade.Engine;
using AulaArcade.Scenes;
using AulaArcade.Session;

namespace AulaArcade.Menus;

/// <summary>One module entry; its button calls <see cref="GotoSelectGame"/>, which fetches the module.</summary>
public class ModuleItem : Component
{
    public Label? Title;
    public Label? Description;
    public Image? Icon;
    public string CanvasID = "";
    /// <summary>The module's number of questions, for the entry's caption.</summary>
    public int QuestionCount;

    /// <summary>The request waiting for its reply, if any.</summary>
    public Task<HttpReply>? Pending { get; private set; }

    public void GotoSelectGame()
    {
        Services.Preferences.SetString(CanvasSession.KeyModuleSelected, CanvasID);
        if (Services.Platform == RuntimePlatform.EmbeddedWebPage)
        {
            // The embedded start stored the module already.
            Log.Info("LoadScene.game-select");
            Scenes.LoadScene(SceneList.GameSelect);
            return;
        }
        StartCoroutine(get());
    }

    /// <summary>The module request: 200 stores the body and opens "game-select"; 401 goes back to "login".</summary>
    public IEnumerator<object?> get()
    {
        var host = Host!;
        var waiting = FindObjectOfType<WaitingIndicator>(includeInactive: true);
        waiting?.Begin();
        var request = Backend.Module(host, CanvasID);
        Pending = request;
        try
        {
            yield return request;
        }
        finally
        {
            Pending = null;
            waiting?.End();
        }
        var reply = request.Result;
        if (!reply.Succeeded)
        {
            Log.Info(reply.Error);
            if (reply.StatusCode == 401) Scenes.LoadScene(SceneList.Login);
            yield break;
        }
        if (JsonHelper.ReadModule(reply.Text) == null)
        {
            // A "200" that is not a module (a portal's page, a cut-off reply) is not played: it would be a round
            // without questions posted as a 0 % exam.
            StudentNotices.Post(StudentNotices.Kind.ModuleUnreadable);
            yield break;
        }
        Log.Info(reply.Text);
        Services.Preferences.SetString(CanvasSession.KeyModuleList, reply.Text);
        Scenes.LoadScene(SceneList.GameSelect);
    }
}
