using AulaArcade.Content;
using AulaArcade.Engine;
using AulaArcade.Session;

namespace AulaArcade.Menus;

/// <summary>
/// What the waiting card of "login" says: checking a stored token, or, while the sign-in page is in use, the
/// confirmation code the page shows too (so a student never approves someone else's device), and the page's
/// address when no browser could be opened.
/// </summary>
public class SignInScreen : Component
{
    public CanvasSession? Session;
    public Label? Status;
    public Label? Code;
    public Label? Hint;
    public Label? Address;
    public GameObject? RetryButton;
    /// <summary>The card: <see cref="SigningCard"/> with the code and address, <see cref="CompactCard"/> otherwise.</summary>
    public RectTransform? Card;
    public Label? CheckingHint;

    public static readonly System.Numerics.Vector2 SigningCard = new(1160, 720), CompactCard = new(880, 380);

    private string? _address;
    // The code and address lines are rebuilt only when what they show changes, not every frame.
    private (LanguageManager.LanguageEnum Language, string Id)? _codeShows;
    private (LanguageManager.LanguageEnum Language, string? Address)? _addressShows;

    protected override void Start()
    {
        if (Session != null) Session.AddressNeeded += ShowAddress;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (Session != null) Session.AddressNeeded -= ShowAddress;
    }

    protected override void LateUpdate() => Refresh();

    private void ShowAddress(string url) => _address = url;

    private void Refresh()
    {
        if (Session == null || Host == null) return;
        var signing = Session.isLoading;
        var checking = StoredKeys.Token(Host).Length > 0;
        if (Status != null)
            Status.Text = (checking ? Texts.SignIn.CheckingSession : signing ? Texts.SignIn.WaitingForBrowser : Texts.Common.Loading).Current;
        var showCode = signing && !checking;
        if (Code != null)
        {
            Code.GameObject.SetActive(showCode);
            var codeShows = (LanguageManager.GetCurrentLanguage(), CanvasSession.ID);
            if (_codeShows != codeShows)
            {
                _codeShows = codeShows;
                Code.Text = Texts.SignIn.ConfirmationCode.Current.Replace("<CODE>", CanvasSession.ConfirmationCode(codeShows.ID));
            }
        }
        Hint?.GameObject.SetActive(showCode);
        RetryButton?.SetActive(showCode);
        CheckingHint?.GameObject.SetActive(checking);
        if (Card != null) Card.SizeDelta = showCode ? SigningCard : checking ? CompactCard : CompactCard with { Y = 290 };
        if (Address != null)
        {
            var show = showCode && _address != null;
            Address.GameObject.SetActive(show);
            var addressShows = (LanguageManager.GetCurrentLanguage(), _address);
            if (show && _addressShows != addressShows)
            {
                _addressShows = addressShows;
                Address.Text = Texts.SignIn.OpenThisAddress.Current + "\n" + _address;
            }
        }
    }
}
