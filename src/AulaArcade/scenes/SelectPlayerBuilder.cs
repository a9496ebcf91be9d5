/*
 * Builds the character choice screen and supplies the practice and exam buttons that the ball
 * screen uses too. Build wires two character cards and the mode pair to a SelectPlayerMode
 * component, whose object is inactive until those four buttons are assigned. Clicks go to that
 * component, and Play saves its choice before BasicActions moves on. CharacterCard and ModeButton
 * both apply MenuParts.ChoiceLook, so cards and mode buttons get the same choice styling.
 */
using System.Numerics;
using AulaArcade.Content;
using AulaArcade.Engine;
using AulaArcade.Games;
using AulaArcade.Menus;

namespace AulaArcade.Scenes;

/// <summary>"select-player" (games 1 and 2): the girl in orange or the boy in blue, practice or exam, then play.</summary>
public static class SelectPlayerBuilder
{
    public static void Build(GameHost host)
    {
        var root = MenuParts.Screen(host, "SelectPlayerCanvas");
        MenuParts.Title(root, Texts.Players.Title, null);
        MenuParts.Back(root, () => host.Scenes.LoadScene(SceneList.GameSelect));
        var actions = root.GameObject.AddComponent<BasicActions>();
        var selectObject = host.CreateObject("SelectPlayerMode", root);
        selectObject.SetActive(false);
        var select = selectObject.AddComponent<SelectPlayerMode>();

        // Both cards drive one method with opposite flags, true for orange and false for blue, so
        // the pair is a single either-or choice. Centres at -300 and 300 with cards 460 wide leave
        // 140 between them.
        select.PlayerOrange = CharacterCard(root, "PlayerOrange", boy: false, new Vector2(-300, 170), () => select.SelectPlayerOrange(true));
        select.PlayerBlue = CharacterCard(root, "PlayerBlue", boy: true, new Vector2(300, 170), () => select.SelectPlayerOrange(false));

        (select.Practice, select.Normal) = ModeButtons(root, new Vector2(0, -190), select.SelectPractice);

        var play = MenuParts.Button(root, "Play", Texts.Players.Play, UiAnchor.Bottom, new Vector2(0, 36), new Vector2(560, 120), Theme.Orange, () =>
        {
            // The save comes first because GotoSelectedGame leaves this screen; in the other order
            // the game could start on the previous choice.
            select.SavePreferences();
            actions.GotoSelectedGame();
        }, 56);
        // Reached with a game this build does not have yet (a stored choice, a scene opened by name): it says so.
        if (GameCatalog.Selected(host) is { } game && !game.IsPlayable(host)) GameSelectBuilder.ComingSoon(root, play, UiAnchor.Bottom, new Vector2(520, 64));
        selectObject.SetActive(true);
    }

    /// <summary>A character card: the picture and the name on a card that can be chosen.</summary>
    private static Button CharacterCard(Transform root, string name, bool boy, Vector2 centre, Action onClick)
    {
        var colour = boy ? Theme.Blue : Theme.Orange;
        var card = UiBuilder.Panel(root, name, UiAnchor.Center, centre, new Vector2(460, 400), Color.White, 40);
        var button = card.GameObject.AddComponent<Button>();
        button.TargetGraphic = card;
        button.OnClick.AddListener(onClick);
        // The band is the character's colour mixed 60 percent towards white. Like the picture, it
        // ignores the pointer so that clicks land on the card, which is the button's target.
        var band = UiBuilder.Panel(card.Transform, "Band", UiAnchor.Top, Vector2.Zero, new Vector2(460, 300), Color.Lerp(colour, Color.White, 0.6f), 40);
        band.RaycastTarget = false;
        var picture = UiBuilder.Picture(card.Transform, "Picture", MenuArt.Character(boy), UiAnchor.Top, new Vector2(0, -14), new Vector2(272, 272));
        picture.RaycastTarget = false;
        MenuParts.Text(card.Transform, "Name", boy ? Texts.Players.Boy : Texts.Players.Girl, UiAnchor.Bottom, new Vector2(0, 10), new Vector2(420, 80), 50,
            Theme.Ink, bold: true);
        MenuParts.ChoiceLook(button);
        return button;
    }

    /// <summary>The practice and exam buttons with a line of help under each; <paramref name="select"/>(true) chooses practice.</summary>
    public static (Button Practice, Button Normal) ModeButtons(Transform root, Vector2 centre, Action<bool> select)
    {
        // Positions are relative to the centre passed in: with (0, -190), the title sits at y -90
        // and the buttons at x -300 and 300.
        MenuParts.Text(root, "ModeTitle", Texts.Players.ModeTitle, UiAnchor.Center, centre + new Vector2(0, 100), new Vector2(900, 60), 40, Color.White, bold: true);
        var practice = ModeButton(root, "Practice", Texts.Players.Practice, Texts.Players.PracticeHint, centre + new Vector2(-300, 0), Theme.Green, () => select(true));
        var normal = ModeButton(root, "Normal", Texts.Players.Exam, Texts.Players.ExamHint, centre + new Vector2(300, 0), Theme.Purple, () => select(false));
        return (practice, normal);
    }

    private static Button ModeButton(Transform root, string name, LocalizedText text, LocalizedText hint, Vector2 centre, Color colour, Action onClick)
    {
        var button = MenuParts.Button(root, name, text, UiAnchor.Center, centre, new Vector2(460, 110), colour, onClick, 46);
        MenuParts.ChoiceLook(button);
        // The hint is a child of the button, so it moves with it, but the negative offset puts it
        // below the button's bottom edge.
        var line = MenuParts.Text(button.Transform, "Hint", hint, UiAnchor.Bottom, new Vector2(0, -76), new Vector2(560, 66), 26, Theme.SoftWhite);
        line.RaycastTarget = false;
        return button;
    }
}
