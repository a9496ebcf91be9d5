/*
 * Lays out the course selection screen and hands its moving parts to a CourseScene component on
 * the greeting label. Build gives that component the greeting in four languages, the scroll
 * content, an entry template and the icons while the label is inactive, then activates it. Only
 * after that does it read how many courses are listed, to decide whether the empty message stays
 * visible. The template comes from EntryTemplate as an inactive object without a parent, so it is
 * not itself a row of the list.
 */
using System.Numerics;
using AulaArcade.Content;
using AulaArcade.Engine;
using AulaArcade.Menus;

namespace AulaArcade.Scenes;

/// <summary>"courses": the greeting with the student's name and the playable courses, one under the other.</summary>
public static class CoursesBuilder
{
    /// <summary>
    /// Shared by the scroll view and the entry, so both follow a change: the view is 40 wider
    /// (1140), the name 260 narrower (840).
    /// </summary>
    public const float EntryWidth = 1100f;

    public static void Build(GameHost host)
    {
        var root = MenuParts.Screen(host, "CoursesCanvas");
        MenuParts.SettingsButton(host, root);
        MenuParts.Text(root, "Subtitle", Texts.Courses.Subtitle, UiAnchor.Top, new Vector2(0, -160), new Vector2(1300, 60), 36, Theme.SoftWhite);

        var scroll = UiBuilder.ScrollView(root, "CourseList", UiAnchor.Center, new Vector2(0, -110), new Vector2(EntryWidth + 40, 760),
            background: Color.Clear);
        var empty = MenuParts.Text(root, "Empty", Texts.Courses.Empty, UiAnchor.Center, new Vector2(0, -60), new Vector2(1200, 140), 44, Color.White);

        // The greeting label carries the course list; it is enabled once its fields are set.
        var greeting = UiBuilder.Label(root, "Greeting", "", UiAnchor.Top, new Vector2(0, -50), new Vector2(1300, 110), 80, Color.White, bold: true);
        UiBuilder.FitText(greeting, 36); // a long name must not run into the line below
        greeting.GameObject.SetActive(false);
        var list = greeting.GameObject.AddComponent<CourseScene>();
        (list.Spanish, list.English, list.Portuguese, list.French) =
            (Texts.Courses.Greeting.Spanish, Texts.Courses.Greeting.English, Texts.Courses.Greeting.Portuguese, Texts.Courses.Greeting.French);
        list.ContentCourseList = scroll.Content;
        list.CourseTemplate = EntryTemplate();
        list.Icons = MenuArt.CourseIcons();
        greeting.GameObject.SetActive(true);

        // Must stay after the activation above: the message shows at a count of 0 and is hidden
        // from 1 up.
        empty.GameObject.SetActive(list.Shown.Count == 0);
    }

    /// <summary>One course entry: a card with the icon, the course name and an arrow; hidden until copied.</summary>
    private static GameObject EntryTemplate()
    {
        var root = UiBuilder.Rect(null, "CourseItem", UiAnchor.Top, Vector2.Zero, new Vector2(EntryWidth, 120));
        var card = root.GameObject.AddComponent<Image>();
        card.Sprite = PanelArt.Card(PanelArt.Style.Card);
        // Sliced drawing keeps the card's corners undistorted at 1100 by 120.
        card.Type = ImageType.Sliced;
        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = card;
        button.HighlightedColor = new Color(0.92f, 0.95f, 1f);
        var icon = UiBuilder.Picture(root.Transform, "Icon", null, UiAnchor.Left, new Vector2(20, 0), new Vector2(88, 88));
        // Icon and arrow ignore the pointer, so a press on them reaches the card behind, which is
        // the button's graphic.
        icon.RaycastTarget = false;
        var name = UiBuilder.Label(root.Transform, "Name", "", UiAnchor.Left, new Vector2(134, 0), new Vector2(EntryWidth - 260, 100), 44,
            Theme.Ink, TextAlignment.MiddleLeft, bold: true);
        // A long course name shrinks from 44 down to 24 to fit its box before the arrow.
        name.AutoSize = true;
        name.MaxFontSize = 44;
        name.MinFontSize = 24;
        var arrow = UiBuilder.Picture(root.Transform, "Arrow", MenuArt.ArrowRight, UiAnchor.Right, new Vector2(-30, 0), new Vector2(64, 64));
        arrow.Color = Theme.Blue;
        arrow.RaycastTarget = false;
        var item = root.GameObject.AddComponent<CourseItem>();
        item.Icon = icon;
        item.Name = name;
        button.OnClick.AddListener(item.GoToModules);
        root.GameObject.SetActive(false);
        return root.GameObject;
    }
}
