using System.Numerics;
using AulaArcade.Content;
using AulaArcade.Engine;
using AulaArcade.Games;
using AulaArcade.Menus;
using AulaArcade.Session;

namespace AulaArcade.Scenes;

/// <summary>
/// "login": a welcome with the four games, the sign-in button and the language buttons. The waiting card covers
/// the screen while a stored token is checked or while the student signs in in the browser.
/// </summary>
public static class LoginBuilder
{
    public static void Build(GameHost host)
    {
        var root = MenuParts.Screen(host, "LoginCanvas");
        MenuParts.Title(root, Texts.SignIn.Title, Texts.SignIn.Subtitle);

        // The four games as a welcome.
        foreach (var game in GameCatalog.All)
        {
            var g = game.Number;
            var emblem = UiBuilder.Picture(root, $"Emblem{g + 1}", game.Emblem, UiAnchor.Center, new Vector2(-390 + g * 260, 130), new Vector2(220, 220));
            emblem.RaycastTarget = false;
        }

        var sessionObject = host.CreateObject("CanvasSession");
        sessionObject.SetActive(false);
        var session = sessionObject.AddComponent<CanvasSession>();

        MenuParts.Button(root, "SignIn", Texts.SignIn.SignInButton, UiAnchor.Center, new Vector2(0, -120), new Vector2(560, 130),
            Theme.Orange, session.OpenLogin, 54);
        LanguageButtons(host, root, new Vector2(0, 70));

        // The waiting card: tall while the sign-in page is in use (code, hint, address, retry), small while a stored
        // session is checked or something loads (the screen sizes it).
        var veil = UiBuilder.Panel(root, "CheckingToken", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.MenuVeil(0.6f), 0);
        var card = UiBuilder.Panel(veil.Transform, "Card", UiAnchor.Center, Vector2.Zero, SignInScreen.SigningCard, Color.White, 40);
        var ring = UiBuilder.Picture(card.Transform, "Spinner", MenuArt.Spinner, UiAnchor.Top, new Vector2(0, -100), new Vector2(120, 120));
        // It turns about its centre, so it stays inside the card at every angle.
        ring.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        ring.Color = Theme.Blue;
        var status = MenuParts.Text(card.Transform, "Status", Texts.Common.Loading, UiAnchor.StretchTop, new Vector2(0, -175), new Vector2(-60, 70), 40, Theme.Ink, bold: true);
        status.GameObject.GetComponent<LanguageText>()!.Enabled = false; // the screen chooses the text
        var checkingHint = MenuParts.Text(card.Transform, "CheckingHint", Texts.SignIn.CheckingHint, UiAnchor.Top, new Vector2(0, -255), new Vector2(760, 90), 32, Theme.MutedInk);
        var code = UiBuilder.Label(card.Transform, "Code", "", UiAnchor.Top, new Vector2(0, -250), new Vector2(1040, 90), 58, Theme.DeepPurple, bold: true);
        var hint = MenuParts.Text(card.Transform, "Hint", Texts.SignIn.ConfirmationHint, UiAnchor.Top, new Vector2(0, -345), new Vector2(1040, 56), 32, Theme.MutedInk);
        // The address must be typed by hand: it shrinks until every character of it fits, never cut.
        var address = UiBuilder.Label(card.Transform, "Address", "", UiAnchor.Top, new Vector2(0, -410), new Vector2(1080, 160), 30, Theme.Ink);
        address.Wrap = true;
        address.AutoSize = true;
        address.MaxFontSize = 30;
        address.MinFontSize = 14;
        var retry = MenuParts.Button(card.Transform, "OpenAgain", Texts.Common.Retry, UiAnchor.Bottom, new Vector2(0, 30), new Vector2(420, 96),
            Theme.Blue, session.OpenLogin, 38);
        var waiting = veil.GameObject.AddComponent<WaitingIndicator>();
        waiting.Spinner = ring.Transform;
        veil.GameObject.SetActive(false);

        var screen = root.GameObject.AddComponent<SignInScreen>();
        screen.Session = session;
        screen.Status = status;
        screen.Code = code;
        screen.Hint = hint.GameObject.GetComponent<Label>();
        screen.Address = address;
        screen.RetryButton = retry.GameObject;
        screen.Card = card.RectTransform;
        screen.CheckingHint = checkingHint;

        session.CheckingToken = veil.GameObject;
        sessionObject.SetActive(true);
    }

    /// <summary>The four language buttons, each naming its language in that language.</summary>
    public static LanguageSelector LanguageButtons(GameHost host, Transform parent, Vector2 bottomCentre)
    {
        var row = UiBuilder.Rect(parent, "Languages", UiAnchor.Bottom, bottomCentre, new Vector2(1240, 100));
        var selector = row.GameObject.AddComponent<LanguageSelector>();
        row.GameObject.SetActive(false);
        (LocalizedText Text, Action Pick)[] buttons =
        [
            (Texts.Settings.Spanish, selector.SelectSpanish),
            (Texts.Settings.English, selector.SelectEnglish),
            (Texts.Settings.Portuguese, selector.SelectPortuguese),
            (Texts.Settings.French, selector.SelectFrench),
        ];
        var made = new Button[4];
        for (var i = 0; i < 4; i++)
        {
            var b = MenuParts.Button(row.Transform, "Language" + i, buttons[i].Text, UiAnchor.Left, new Vector2(i * 315, 0), new Vector2(295, 96),
                Theme.DeepPurple, buttons[i].Pick, 36);
            // The current language is drawn solid, the others see-through.
            b.NormalColor = new Color(1f, 1f, 1f, 0.45f);
            b.HighlightedColor = new Color(1f, 1f, 1f, 0.7f);
            b.SelectedColor = Color.White;
            made[i] = b;
        }
        (selector.Spanish, selector.English, selector.Portuguese, selector.French) = (made[0], made[1], made[2], made[3]);
        row.GameObject.SetActive(true);
        return selector;
    }
}
