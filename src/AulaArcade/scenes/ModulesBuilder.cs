/*
 * Builds the module selection screen: a paged list with arrows, a page count, an empty message and
 * a waiting card, plus the hidden page template that ModuleGroup receives. The group's object is
 * kept inactive while it is given its template, content, icons and Built handler, and is switched
 * on as the last step. Two units of length are in use: pages and entries are laid out in small
 * units, and the content's scale enlarges them by PageScale, while the view and its paging step
 * are in screen units. ModulePager shares the list, arrows, label and empty message, and is told
 * through Built when the group has built its pages.
 */
using System.Numerics;
using AulaArcade.Content;
using AulaArcade.Engine;
using AulaArcade.Menus;

namespace AulaArcade.Scenes;

/// <summary>
/// "modules": the chosen course's playable modules, four to a page, the pages side by side in a paged list with
/// previous and next buttons and a page count. Pages keep their 382-unit layout and are shown enlarged.
/// </summary>
public static class ModulesBuilder
{
    /// <summary>How much larger than its layout size a page is drawn on the 1920x1080 screen.</summary>
    public const float PageScale = 2.2f;
    /// <summary>
    /// Four entries of 75 take 300 of these units and leave 30 for the gaps; on screen the page is
    /// 330 * 2.2 = 726 high.
    /// </summary>
    public const float PageHeight = 330f;
    public const float EntryHeight = 75f;

    public static void Build(GameHost host)
    {
        var root = MenuParts.Screen(host, "ModulesCanvas");
        MenuParts.Title(root, Texts.Modules.Title, Texts.Modules.Subtitle);
        MenuParts.Back(root, () => host.Scenes.LoadScene(SceneList.Courses));
        MenuParts.SettingsButton(host, root);

        var groupObject = host.CreateObject("ModuleGroup", root);
        // Switched off before the component is added, so that the group does not start with its
        // fields still unset.
        groupObject.SetActive(false);
        var group = groupObject.AddComponent<ModuleGroup>();
        // The distance from one page's left edge to the next, in layout units: the page width plus
        // the space between pages.
        var pageStep = group.SizeWidthCourse + group.Space;

        // The view shows one page; its content is drawn enlarged, so the pages keep their layout units.
        var viewSize = new Vector2(pageStep * PageScale, PageHeight * PageScale);
        // The paging step is multiplied by the scale as well; with the unscaled step the list
        // would stop partway through a page.
        var scroll = UiBuilder.ScrollView(root, "ModuleList", UiAnchor.Center, new Vector2(0, -90), viewSize, horizontal: true,
            pageSize: pageStep * PageScale, background: Color.Clear);
        var content = scroll.Content!;
        // Children keep layout coordinates: one placed at x = pageStep appears pageStep *
        // PageScale along, exactly one paging step.
        content.Transform.LocalScale = new Vector3(PageScale, PageScale, 1);
        content.SizeDelta = new Vector2(pageStep, 0);
        // Content height is in its own (unscaled) units: the view's height divided by the scale.
        content.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        // With the pivot on the left edge, enlarging or widening the content extends it to the
        // right and the first page stays at the view's left edge.
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(pageStep, PageHeight);
        content.AnchoredPosition = Vector2.Zero;

        // The arrows stand 110 units beyond the view's edges, so they move with viewSize if the
        // page width or scale changes.
        var previous = MenuParts.IconButton(root, "Previous", MenuArt.ArrowLeft, UiAnchor.Center, new Vector2(-viewSize.X / 2 - 110, -90), 130,
            Theme.Blue, scroll.Previous);
        var next = MenuParts.IconButton(root, "Next", MenuArt.ArrowRight, UiAnchor.Center, new Vector2(viewSize.X / 2 + 110, -90), 130,
            Theme.Blue, scroll.Next);
        var pageLabel = UiBuilder.Label(root, "Page", "", UiAnchor.Bottom, new Vector2(0, 40), new Vector2(800, 60), 36, Color.White);
        var empty = MenuParts.Text(root, "Empty", Texts.Modules.Empty, UiAnchor.Center, new Vector2(0, -60), new Vector2(1200, 140), 44, Color.White);
        empty.GameObject.SetActive(false);
        MenuParts.Waiting(root, Texts.Modules.LoadingModule);

        // The template gets the bare page width; the space between pages is counted in pageStep
        // instead.
        group.ModulePageTemplate = PageTemplate(group.SizeWidthCourse);
        group.ContentModuleList = content;
        group.Icons = MenuArt.ModuleIcons();
        var pager = groupObject.AddComponent<ModulePager>();
        (pager.Scroll, pager.PreviousButton, pager.NextButton, pager.PageLabel, pager.Empty) = (scroll, previous, next, pageLabel, empty.GameObject);
        // Subscribed before the object is switched on, so a build that happens on activation is
        // not missed.
        group.Built += pager.OnBuilt;
        groupObject.SetActive(true);
    }

    /// <summary>A page with four hidden entries stacked top to bottom.</summary>
    private static GameObject PageTemplate(float width)
    {
        // The template has no parent, so it belongs to no canvas and is not itself a page of the
        // list.
        var page = UiBuilder.Rect(null, "ModulePage", UiAnchor.Left, Vector2.Zero, new Vector2(width, PageHeight));
        var modulePage = page.GameObject.AddComponent<ModulePage>();
        var items = new ModuleItem[ModuleGroup.ItemsPerPage];
        // The height left over is shared between the entries: (330 - 4 * 75) / 3 = 10. The
        // division needs at least two entries per page.
        var gap = (PageHeight - ModuleGroup.ItemsPerPage * EntryHeight) / (ModuleGroup.ItemsPerPage - 1);
        for (var s = 0; s < items.Length; s++)
        {
            // Y runs downwards as negative values: entries start at 0, -85, -170 and -255, and the
            // last ends at -330, the page's bottom edge.
            var entry = UiBuilder.Rect(page.Transform, "ModuleItem" + s, UiAnchor.Top, new Vector2(0, -s * (EntryHeight + gap)), new Vector2(width, EntryHeight));
            var card = entry.GameObject.AddComponent<Image>();
            card.Sprite = PanelArt.Card(PanelArt.Style.Card);
            card.Type = ImageType.Sliced;
            // The page is drawn scaled up; its cards keep the corners of an unscaled card.
            card.PixelsPerUnitMultiplier = PageScale;
            var button = entry.GameObject.AddComponent<Button>();
            button.TargetGraphic = card;
            button.HighlightedColor = new Color(0.92f, 0.95f, 1f);
            var icon = UiBuilder.Picture(entry.Transform, "Icon", null, UiAnchor.Left, new Vector2(10, 0), new Vector2(56, 56));
            icon.RaycastTarget = false;
            // The text starts at 78 and ends 52 short of the right edge; the arrow begins 42 short
            // of it, so 10 units stay free between them.
            var title = UiBuilder.Label(entry.Transform, "Title", "", UiAnchor.Left, new Vector2(78, 9), new Vector2(width - 130, 40), 20,
                Theme.Ink, TextAlignment.MiddleLeft, bold: true);
            title.AutoSize = true;
            title.MaxFontSize = 20;
            title.MinFontSize = 11;
            var description = UiBuilder.Label(entry.Transform, "Description", "", UiAnchor.Left, new Vector2(78, -20), new Vector2(width - 130, 24), 13,
                Theme.MutedInk, TextAlignment.MiddleLeft);
            // The description and the count occupy the same place, so one of them has to be
            // hidden; the count is the one left on.
            description.GameObject.SetActive(false);
            var count = UiBuilder.Label(entry.Transform, "Count", "", UiAnchor.Left, new Vector2(78, -20), new Vector2(width - 130, 24), 13,
                Theme.MutedInk, TextAlignment.MiddleLeft);
            var arrow = UiBuilder.Picture(entry.Transform, "Arrow", MenuArt.ArrowRight, UiAnchor.Right, new Vector2(-10, 0), new Vector2(32, 32));
            arrow.Color = Theme.Blue;
            arrow.RaycastTarget = false;
            var item = entry.GameObject.AddComponent<ModuleItem>();
            item.Title = title;
            item.Description = description;
            item.Icon = icon;
            var caption = entry.GameObject.AddComponent<ModuleCaption>();
            (caption.Item, caption.Caption) = (item, count);
            button.OnClick.AddListener(item.GotoSelectGame);
            // Entries start hidden, so one that receives no module need not show as a blank card.
            entry.GameObject.SetActive(false);
            items[s] = item;
        }
        // Array order is top to bottom, so index 0 is the entry at the top of the page.
        modulePage.ModuleItems = items;
        page.GameObject.SetActive(false);
        return page.GameObject;
    }
}
