/*
 * Builds the selection screen in code: Build lays out the root canvas, puts two controllers on it,
 * then adds the two groups, their buttons and the play button. Card and Mode each draw one kind of
 * button and hand it to Member, which gives it a ring and enters it in its group. A click on a
 * choice therefore has two listeners: Member's, which tells the group what to show, and Build's,
 * which tells the choices controller what was picked. A group has to exist before its buttons,
 * since Member writes into it.
 */
using System.Numerics;
using AulaArcade.Content;
using AulaArcade.Engine;
using AulaArcade.Menus;
using AulaArcade.Scenes;

namespace AulaArcade.Games.Crossing;

/// <summary>
/// "CharacterSelection", game 6's own selection screen: the girl or the boy, practice or exam (each pair a button
/// group that shows its choice), then play. It starts on practice and the girl whatever was stored before.
/// </summary>
public static class CharacterSelectionBuilder
{
    public static void Build(GameHost host)
    {
        var root = MenuParts.Screen(host, "CharacterSelectionCanvas");
        MenuParts.Title(root, CrossingTexts.CharacterTitle, null);
        MenuParts.Back(root, () => host.Scenes.LoadScene(SceneList.GameSelect));
        var ui = root.GameObject.AddComponent<CR_UIController>();
        ui.screens = [new UIScreen("Selection", root.GameObject)];
        var choices = root.GameObject.AddComponent<CR_CharacterSelectionController>();

        var characters = Group(root, "Characters");
        var girl = Card(root, "Girl", boy: false, new Vector2(-300, 170), characters);
        var boy = Card(root, "Boy", boy: true, new Vector2(300, 170), characters);
        // Member has already hooked this button to its group; without this second listener the
        // frame would move but the choice would not reach the controller.
        girl.OnClick.AddListener(choices.SetCharacterGirl);
        boy.OnClick.AddListener(choices.SetCharacterBoy);

        var modes = Group(root, "Modes");
        MenuParts.Text(root, "ModeTitle", Texts.Players.ModeTitle, UiAnchor.Center, new Vector2(0, -90), new Vector2(900, 60), 40, Color.White, bold: true);
        var practice = Mode(root, "Practice", Texts.Players.Practice, Texts.Players.PracticeHint, new Vector2(-300, -190), Theme.Green, modes);
        var exam = Mode(root, "Exam", Texts.Players.Exam, Texts.Players.ExamHint, new Vector2(300, -190), Theme.Purple, modes);
        practice.OnClick.AddListener(choices.SetModePractice);
        exam.OnClick.AddListener(choices.SetModeExam);

        // The click carries only the scene to open; what was picked has already gone to the
        // choices controller through the listeners above.
        MenuParts.Button(root, "Play", Texts.Players.Play, UiAnchor.Bottom, new Vector2(0, 36), new Vector2(560, 120), Theme.Orange,
            () => ui.OpenScene(SceneList.Game6), 56);
    }

    // The chosen button wears a bright frame; the others a clear one.
    private static readonly Texture2D Clear = Texture2D.Solid(2, 2, Color.Clear);

    /// <summary>
    /// The root must already belong to a host, because the group's object is created through it.
    /// The group starts with no buttons; Member adds them.
    /// </summary>
    private static CR_UISelectionController Group(Transform root, string name)
    {
        var group = root.GameObject.Host!.CreateObject(name, root).AddComponent<CR_UISelectionController>();
        group.active = PanelArt.Frame(PanelArt.Style.Selected);
        group.normal = Clear;
        return group;
    }

    // The chosen one wears a ring: each button's ring image is its group's target.
    private static Button Card(Transform root, string name, bool boy, Vector2 centre, CR_UISelectionController group)
    {
        var colour = boy ? Theme.Blue : Theme.Orange;
        var card = UiBuilder.Panel(root, name, UiAnchor.Center, centre, new Vector2(460, 400), Color.White, 40);
        // Mixed 60% towards white, so a colour channel at 0 becomes 0.6 and one at 1 stays 1. The
        // band covers 300 of the card's 400, leaving 100 below it for the name.
        var band = UiBuilder.Panel(card.Transform, "Band", UiAnchor.Top, Vector2.Zero, new Vector2(460, 300), Color.Lerp(colour, Color.White, 0.6f), 40);
        band.RaycastTarget = false;
        var picture = UiBuilder.Picture(card.Transform, "Picture", MenuArt.Character(boy), UiAnchor.Top, new Vector2(0, -14), new Vector2(272, 272));
        picture.RaycastTarget = false;
        MenuParts.Text(card.Transform, "Name", boy ? Texts.Players.Boy : Texts.Players.Girl, UiAnchor.Bottom, new Vector2(0, 10), new Vector2(420, 80), 50,
            Theme.Ink, bold: true);
        return Member(card.GameObject, new Vector2(480, 420), group);
    }

    private static Button Mode(Transform root, string name, LocalizedText text, LocalizedText hint, Vector2 centre, Color colour, CR_UISelectionController group)
    {
        // The click action is empty because the real listeners are added later, by Member and by
        // Build.
        var button = MenuParts.Button(root, name, text, UiAnchor.Center, centre, new Vector2(460, 110), colour, () => { }, 46);
        var line = MenuParts.Text(button.Transform, "Hint", hint, UiAnchor.Bottom, new Vector2(0, -76), new Vector2(560, 66), 26, Theme.SoftWhite);
        line.RaycastTarget = false;
        // This object already has its Button, so it is passed along to keep Member from adding a
        // second one.
        var member = Member(button.GameObject, new Vector2(480, 130), group, button);
        return member;
    }

    /// <summary>
    /// Ring sizes are 20 more than the face each way, so a centred ring shows 10 on every side: 480
    /// by 420 round a 460 by 400 card.
    /// </summary>
    private static Button Member(GameObject go, Vector2 ringSize, CR_UISelectionController group, Button? existing = null)
    {
        var ring = UiBuilder.Picture(go.Transform, "Ring", null, UiAnchor.Center, Vector2.Zero, ringSize);
        // Sliced, so one frame texture fits both the tall cards and the flat mode buttons without
        // stretching its corners.
        ring.Type = ImageType.Sliced;
        ring.RaycastTarget = false;
        var button = existing ?? go.AddComponent<Button>();
        // The ring shows the choice; the face keeps its colour.
        button.TargetGraphic = ring;
        // With the ring as target graphic, a transition of the button's own would act on the ring
        // and compete with the group.
        button.Transition = SelectionTransition.None;
        group.buttons.Add(button);
        go.AddComponent<CR_UISelectionItem>().selectionController = group;
        button.OnClick.AddListener(() => group.Select(button));
        return button;
    }
}
