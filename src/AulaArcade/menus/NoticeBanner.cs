using AulaArcade.Content;
using AulaArcade.Engine;
using AulaArcade.Session;

namespace AulaArcade.Menus;

/// <summary>
/// Shows the first waiting <see cref="StudentNotices"/> entry in the student's language over the screen, until its
/// close button is pressed; hidden while nothing waits.
/// </summary>
public class NoticeBanner : Component
{
    public GameObject? Panel;
    public Label? Text;

    private StudentNotices.Kind? _shown;

    public static LocalizedText TextOf(StudentNotices.Kind kind) => kind switch
    {
        StudentNotices.Kind.ResultNotAccepted => Texts.Notices.ResultNotAccepted,
        _ => Texts.Notices.ModuleUnreadable,
    };

    protected override void Update()
    {
        var pending = StudentNotices.Pending;
        _shown = pending.Count > 0 ? pending[0] : null;
        Panel?.SetActive(_shown != null);
        if (_shown is { } kind && Text != null)
        {
            var text = TextOf(kind).Current;
            if (Text.Text != text) Text.Text = text;
        }
    }

    /// <summary>Bound to the close button.</summary>
    public void Close()
    {
        if (_shown is { } kind)
        {
            StudentNotices.Dismiss(kind);
            if (kind == StudentNotices.Kind.ResultNotAccepted) ResultOutbox.RefusedSeen();
        }
        _shown = null;
        Panel?.SetActive(false);
    }
}
