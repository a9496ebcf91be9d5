/*
 * Builds the game selection screen: one page per entry of GameCatalog.All in a horizontal list,
 * with arrows, dots and hidden how-to-play panels around it. A game's Number is at once its page
 * position, its dot and its index in the panel array, so the numbers must run from 0 to Count - 1
 * without gaps or repeats. Choosing a game settles the list on its page, has the carousel select
 * it and then opens the next screen through BasicActions. PageDots follows the same list by
 * reading its current page.
 */
using System.Numerics;
using AulaArcade.Content;
using AulaArcade.Engine;
using AulaArcade.Games;
using AulaArcade.Menus;

namespace AulaArcade.Scenes;

/// <summary>
/// "game-select": the games of the game table as the pages of a carousel (page order = game numbers), each with its emblem,
/// name, how-to-play panel and a button that stores the game and opens its selection screen.
/// </summary>
public static class GameSelectBuilder
{
    /// <summary>
    /// PageWidth is also the paging step of the list, so page n begins at n * 1100 and the two must
    /// change together.
    /// </summary>
    public const float PageWidth = 1100f, PageHeight = 700f;

    public static void Build(GameHost host)
    {
        var root = MenuParts.Screen(host, "GameSelectCanvas");
        MenuParts.Title(root, Texts.Games.Title, null);
        MenuParts.Back(root, () => host.Scenes.LoadScene(SceneList.Modules));
        MenuParts.SettingsButton(host, root);
        var actions = root.GameObject.AddComponent<BasicActions>();

        var scroll = UiBuilder.ScrollView(root, "Games", UiAnchor.Center, new Vector2(0, -70), new Vector2(PageWidth, PageHeight),
            horizontal: true, pageSize: PageWidth, background: Color.Clear);
        var content = scroll.Content!;
        // The content must span the pages side by side: four games need 4 * 1100 = 4400 units.
        content.SizeDelta = new Vector2(PageWidth * GameCatalog.All.Count, 0);

        var carouselObject = host.CreateObject("GameCarousel", root);
        var carousel = carouselObject.AddComponent<GameCarousel>();
        carousel.Scroll = scroll;

        // The buttons made in the loop capture this array while it is still empty; it is filled at
        // the end of Build, before a press can read it.
        var howTo = new GameObject[GameCatalog.All.Count];
        foreach (var info in GameCatalog.All)
        {
            var g = info.Number;
            // Declared inside the loop, so the handlers below keep this game's own number after
            // the loop has moved on.
            var game = g;
            var page = UiBuilder.Rect(content.Transform, $"Game{g}", UiAnchor.Left, new Vector2(g * PageWidth, 0), new Vector2(PageWidth, PageHeight));
            // The negative size trims the stretched card to 1020 x 680, which leaves a margin
            // between neighbouring pages and matches the band's width of PageWidth - 80.
            var card = UiBuilder.Picture(page.Transform, "Card", PanelArt.Card(PanelArt.Style.Card), UiAnchor.Stretch,
                Vector2.Zero, new Vector2(-80, -20), preserveAspect: false);
            // The card, band and emblem are decoration; they must not take pointer input meant for
            // the list or the buttons.
            card.RaycastTarget = false;
            var band = UiBuilder.Panel(page.Transform, "Band", UiAnchor.Top, new Vector2(0, -10), new Vector2(PageWidth - 80, 300),
                Color.Lerp(info.Colour, Color.White, 0.55f), 28);
            band.RaycastTarget = false;
            var emblem = UiBuilder.Picture(page.Transform, "Emblem", info.Emblem, UiAnchor.Top, new Vector2(0, -40), new Vector2(340, 340));
            emblem.RaycastTarget = false;
            MenuParts.Text(page.Transform, "Name", info.Name, UiAnchor.Top, new Vector2(0, -400), new Vector2(PageWidth - 160, 90), 62, Theme.Ink, bold: true);
            MenuParts.Button(page.Transform, "HowToPlay", Texts.Games.HowToPlay, UiAnchor.Bottom, new Vector2(-240, 60), new Vector2(420, 110),
                Theme.Blue, () => ShowHowTo(howTo, game), 40);
            // SelectGame is given no game number, so the list has to be on this page before it is
            // called, and the selection has to be made before the next screen opens.
            var choose = MenuParts.Button(page.Transform, "Choose", Texts.Games.Choose, UiAnchor.Bottom, new Vector2(240, 60), new Vector2(420, 110),
                Theme.Orange, () =>
                {
                    // The game on show is the one chosen, whatever page the list is gliding to.
                    scroll.GoToPage(game, animate: false);
                    carousel.SelectGame();
                    actions.GotoSelectedPlayerGame();
                }, 44);
            // A game that is not playable keeps its page and its how-to-play button; just the
            // choose button is turned off.
            if (!info.IsPlayable(host)) ComingSoon(page.Transform, choose, UiAnchor.TopLeft, new Vector2(70, -30));
        }

        // Half the page width plus 110 puts the arrow's centre at x = -660, outside the page edge
        // at -550; y = -70 lines it up with the list.
        carousel.PreviousButton = MenuParts.IconButton(root, "Previous", MenuArt.ArrowLeft, UiAnchor.Center, new Vector2(-PageWidth / 2 - 110, -70), 130,
            Theme.Blue, carousel.Previous);
        carousel.NextButton = MenuParts.IconButton(root, "Next", MenuArt.ArrowRight, UiAnchor.Center, new Vector2(PageWidth / 2 + 110, -70), 130,
            Theme.Blue, carousel.Next);
        Dots(host, root, scroll);

        // The panels are added to the root after the list, arrows and dots, so that they lie over
        // them when shown.
        foreach (var info in GameCatalog.All) howTo[info.Number] = HowToPlayPanel(root, info);
    }

    /// <summary>A game this build does not have yet: its card says so, and its button cannot be pressed.</summary>
    public static void ComingSoon(Transform parent, Button button, UiAnchor anchor, Vector2 position)
    {
        // Nothing here turns the button back on or removes the ribbon, so the state lasts until
        // the caller changes it.
        button.Interactable = false;
        var ribbon = UiBuilder.Panel(parent, "ComingSoon", anchor, position, new Vector2(360, 64), Theme.Ink with { A = 0.85f }, 32);
        ribbon.RaycastTarget = false;
        MenuParts.Text(ribbon.Transform, "Text", Texts.Games.ComingSoon, UiAnchor.Stretch, Vector2.Zero, new Vector2(-24, 0), 36, Color.White, bold: true);
    }

    private static void ShowHowTo(GameObject[] panels, int game)
    {
        // Showing one panel hides the others: with game 2 of four, panel 2 goes on and 0, 1 and 3
        // go off. A null entry would throw.
        for (var i = 0; i < panels.Length; i++) panels[i].SetActive(i == game);
    }

    /// <summary>The how-to-play panel of one game, hidden until asked for.</summary>
    public static GameObject HowToPlayPanel(Transform root, GameInfo game)
    {
        // The veil is the object that is shown and hidden; the card and its contents are its
        // children and follow it.
        var veil = UiBuilder.Panel(root, $"HowToPlay{game.Number}", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.MenuVeil(0.6f), 0);
        var card = UiBuilder.Panel(veil.Transform, "Card", UiAnchor.Center, Vector2.Zero, new Vector2(1300, 760), Color.White, 40);
        var emblem = UiBuilder.Picture(card.Transform, "Emblem", game.Emblem, UiAnchor.TopLeft, new Vector2(50, -50), new Vector2(170, 170));
        emblem.RaycastTarget = false;
        MenuParts.Text(card.Transform, "Title", Texts.Games.HowToPlay, UiAnchor.TopLeft, new Vector2(250, -60), new Vector2(1000, 70), 40, Theme.MutedInk,
            alignment: TextAlignment.MiddleLeft);
        MenuParts.Text(card.Transform, "Name", game.Name, UiAnchor.TopLeft, new Vector2(250, -130), new Vector2(1000, 90), 60, Theme.Ink,
            bold: true, alignment: TextAlignment.MiddleLeft);
        var body = MenuParts.Text(card.Transform, "Text", game.HowTo, UiAnchor.Top, new Vector2(0, -260), new Vector2(1180, 320), 38, Theme.Ink,
            alignment: TextAlignment.UpperLeft);
        // A long explanation shrinks from 38 towards 24 to fit its 1180 x 320 box, which keeps it
        // clear of the button below.
        body.AutoSize = true;
        body.MaxFontSize = 38;
        body.MinFontSize = 24;
        MenuParts.Button(card.Transform, "GotIt", Texts.Games.GotIt, UiAnchor.Bottom, new Vector2(0, 50), new Vector2(440, 110),
            Theme.Orange, () => veil.GameObject.SetActive(false), 44);
        // Cancelling does the same as the button. Both merely hide the veil, so the same panel can
        // be shown again.
        veil.GameObject.AddComponent<CancelAction>().OnCancel.AddListener(() => veil.GameObject.SetActive(false));
        veil.GameObject.SetActive(false);
        return veil.GameObject;
    }

    /// <summary>One dot per game under the carousel; the page on show is the solid one.</summary>
    private static void Dots(GameHost host, Transform root, ScrollRect scroll)
    {
        var count = GameCatalog.All.Count;
        // Dots are 44 units apart and 28 wide, leaving gaps of 16; four games make a row of 176,
        // with dots at 6, 50, 94 and 138.
        var row = UiBuilder.Rect(root, "Dots", UiAnchor.Bottom, new Vector2(0, 40), new Vector2(count * 44, 28));
        var dots = new Image[count];
        for (var g = 0; g < count; g++)
            dots[g] = UiBuilder.Panel(row.Transform, $"Dot{g}", UiAnchor.Left, new Vector2(g * 44 + 6, 0), new Vector2(28, 28), Color.White, 14);
        var pager = row.GameObject.AddComponent<PageDots>();
        (pager.Scroll, pager.Dots) = (scroll, dots);
    }
}

/// <summary>Dots that show which page of a paged list is on show.</summary>
public sealed class PageDots : Component
{
    /// <summary>
    /// May be null until the builder assigns it; the first page then counts as the one on show.
    /// </summary>
    public ScrollRect? Scroll;
    public Image[] Dots = [];

    protected override void LateUpdate()
    {
        // The page is read afresh on each update, so arrows, drags and direct jumps all reach the
        // dots without an event.
        var page = Scroll?.CurrentPage ?? 0;
        for (var i = 0; i < Dots.Length; i++) Dots[i].Color = Color.White with { A = i == page ? 1f : 0.4f };
    }
}
