/*
 * Turns QTI items into questions of a BankBuilder that the caller owns, so several documents can
 * feed one bank. Version tells which dialect a document is in, and Add sends it to Item12 or
 * Item21. Both follow the same path: refuse what is not a single-answer choice with a reason,
 * collect the identifiers of the right options, then build the stem and mark each option by its
 * identifier. In 1.2 the right ones must be worked out from scoring rules, while 2.1 lists them.
 */
using System.Globalization;
using System.Xml.Linq;

namespace AulaArcade.Server.Teacher.Banks;

/// <summary>
/// IMS QTI items: 1.2 ("questestinterop" with "item" elements, choices in "response_lid", the right one told by
/// "resprocessing") and 2.1 ("assessmentItem" with one "choiceInteraction" and its "correctResponse").
/// </summary>
public static class QtiReader
{
    /// <summary>"QTI 1.2", "QTI 2.1" or null for an XML document that is neither.</summary>
    public static string? Version(XDocument document) => document.Root?.Name.LocalName switch
    {
        "questestinterop" => "QTI 1.2",
        "assessmentItem" => "QTI 2.1",
        _ => null,
    };

    /// <summary>Adds the items of one document; its title (assessment or item) comes back when it has one.</summary>
    public static string? Add(BankBuilder builder, XDocument document)
    {
        // Any root other than assessmentItem is searched for 1.2 items, so Version is the check
        // that tells other documents apart.
        var root = document.Root!;
        if (root.Name.LocalName == "assessmentItem")
        {
            Item21(builder, root);
            // The title of a 2.1 item goes to the builder with the question; the caller gets none.
            return null;
        }
        // Items are found at any depth, because they may sit inside sections of an assessment.
        foreach (var item in root.All("item")) Item12(builder, item);
        return root.All("assessment").FirstOrDefault()?.Attribute("title")?.Value;
    }

    static void Item12(BankBuilder builder, XElement item)
    {
        // An item without an ident is named by its line so that a skip message can still point to
        // it.
        var id = item.Attribute("ident")?.Value ?? $"at line {BankXml.Line(item)}";
        var title = item.Attribute("title")?.Value ?? "";
        var where = $"item {id}";
        var presentation = item.First("presentation");
        if (presentation is null) { builder.Skip(title, where, "no presentation"); return; }

        // response_label is an option inside a response but shares its prefix. If it were counted,
        // one response with four options would look like five responses.
        var responses = presentation.Descendants().Where(e => e.Name.LocalName.StartsWith("response_", StringComparison.Ordinal) && e.Name.LocalName != "response_label").ToList();
        if (responses.Count != 1)
        {
            builder.Skip(title, where, responses.Count == 0 ? "no answers" : "several responses in one item");
            return;
        }
        var response = responses[0];
        if (response.Name.LocalName != "response_lid")
        {
            builder.Skip(title, where, response.Name.LocalName switch
            {
                "response_str" => "short answer question",
                "response_num" => "numeric question",
                "response_grp" => "matching question",
                _ => $"{response.Name.LocalName} question",
            });
            return;
        }
        // A missing rcardinality is treated as single.
        if (string.Equals(response.Attribute("rcardinality")?.Value, "Multiple", StringComparison.OrdinalIgnoreCase))
        {
            builder.Skip(title, where, "several right options");
            return;
        }

        // The stem is every material of the presentation that is not inside the response.
        var stem = Material(presentation.All("material").Where(m => !m.Ancestors().Contains(response)));
        // Holds identifiers, not texts; a label without an ident is looked up as an empty string.
        var right = RightIdents12(item, response.Attribute("ident")?.Value);
        var labels = response.All("response_label").ToList();
        builder.Choice(title, where, stem, labels
            .Select(l => (Material(l.All("material")), right.Contains(l.Attribute("ident")?.Value ?? "")))
            .ToList());
    }

    /// <summary>Idents that a response condition scores above zero.</summary>
    static HashSet<string> RightIdents12(XElement item, string? responseIdent)
    {
        // Collects over every scoring condition, so two conditions that each score a different
        // option make both of them right.
        var right = new HashSet<string>();
        foreach (var condition in item.All("respcondition"))
        {
            // The highest value set by the condition decides: 0 and 100 give 100. DefaultIfEmpty
            // is needed because Max throws on an empty sequence, and a value that is not a number
            // counts as 0.
            var score = condition.All("setvar").Select(s =>
                decimal.TryParse(s.Value.Trim(), NumberStyles.Number, CultureInfo.InvariantCulture, out var v) ? v : 0).DefaultIfEmpty(0).Max();
            if (score <= 0) continue;
            // An equality below counts when its respident is that of the response, and also when
            // either of the two is missing.
            var conditionVar = condition.First("conditionvar");
            if (conditionVar is null) continue;
            // Only plain equalities name right options; a "not" names the wrong ones.
            foreach (var equal in conditionVar.All("varequal").Where(v => !v.Ancestors().Any(a => a.Name.LocalName == "not")))
                if (responseIdent is null || equal.Attribute("respident")?.Value is null || equal.Attribute("respident")!.Value == responseIdent)
                    right.Add(equal.Value.Trim());
        }
        return right;
    }

    /// <summary>
    /// Makes one HTML text of all parts, joined by line breaks, so that text and pictures go
    /// through the same BankRich.Html. Parts other than mattext and matimage are ignored.
    /// </summary>
    static BankRich Material(IEnumerable<XElement> materials)
    {
        var html = new List<string>();
        foreach (var material in materials)
            foreach (var part in material.Elements())
                switch (part.Name.LocalName)
                {
                    case "mattext":
                        var type = part.Attribute("texttype")?.Value ?? "text/plain";
                        // HTML text is used as it is, while plain text is encoded first: "a < b"
                        // becomes "a &lt; b" and would otherwise be read as a tag. A missing
                        // texttype means plain.
                        html.Add(type.Contains("html", StringComparison.OrdinalIgnoreCase)
                            ? part.Value
                            : System.Net.WebUtility.HtmlEncode(part.Value).Replace("\n", "<br>"));
                        break;
                    // An image without a uri matches no case and is left out.
                    case "matimage" when part.Attribute("uri")?.Value is { Length: > 0 } uri:
                        html.Add($"<img src=\"{System.Net.WebUtility.HtmlEncode(uri)}\">");
                        break;
                }
        return BankRich.Html(string.Join("<br>", html));
    }

    static void Item21(BankBuilder builder, XElement item)
    {
        var id = item.Attribute("identifier")?.Value ?? "";
        var title = item.Attribute("title")?.Value ?? "";
        var where = $"item {id}";
        var body = item.First("itemBody");
        if (body is null) { builder.Skip(title, where, "no itemBody"); return; }

        // Every 2.1 interaction is recognised by the ending of its name, so kinds not listed below
        // are also counted and get a reason made from their name.
        var interactions = body.Descendants().Where(e => e.Name.LocalName.EndsWith("Interaction", StringComparison.Ordinal)).ToList();
        if (interactions.Count != 1)
        {
            builder.Skip(title, where, interactions.Count == 0 ? "no answers" : "several interactions in one item");
            return;
        }
        var interaction = interactions[0];
        if (interaction.Name.LocalName != "choiceInteraction")
        {
            builder.Skip(title, where, interaction.Name.LocalName switch
            {
                "textEntryInteraction" => "short answer question",
                "extendedTextInteraction" => "essay question",
                "matchInteraction" or "associateInteraction" or "gapMatchInteraction" => "matching question",
                "inlineChoiceInteraction" => "cloze question",
                var other => $"{other} question",
            });
            return;
        }
        // A limit of 0 or of 2 and more is refused. A missing or unreadable maxChoices passes as a
        // single choice.
        if (int.TryParse(interaction.Attribute("maxChoices")?.Value, out var max) && max != 1)
        {
            builder.Skip(title, where, "several right options");
            return;
        }
        var responseId = interaction.Attribute("responseIdentifier")?.Value;
        var declaration = item.Named("responseDeclaration").FirstOrDefault(d => d.Attribute("identifier")?.Value == responseId);
        // Without a matching declaration or a correctResponse the set is empty and no option is
        // marked right.
        var right = declaration?.First("correctResponse")?.Named("value").Select(v => v.Value.Trim()).ToHashSet() ?? [];

        // The stem: the body without the interaction, plus the interaction's prompt.
        var stemBody = new XElement(body);
        // The removal works on the copy, because the prompt and the options are still read from
        // the interaction in the original body. ToList is needed since removing elements while
        // Descendants is walking them would upset the walk.
        stemBody.Descendants().Where(e => e.Name.LocalName == "choiceInteraction").ToList().ForEach(e => e.Remove());
        var prompt = interaction.First("prompt");
        var stem = BankRich.Html(BankXml.Inner(stemBody) + (prompt is null ? "" : "<p>" + BankXml.Inner(prompt) + "</p>"));
        // An object element's picture is used when the HTML itself yielded none, and then just the
        // first one.
        if (stem.Pictures.Count == 0 && ObjectPicture(stemBody) is { } picture) stem = stem with { Pictures = [picture] };

        // Only direct simpleChoice children become options, in document order.
        builder.Choice(title, where, stem, interaction.Named("simpleChoice")
            .Select(c =>
            {
                var text = BankRich.Html(BankXml.Inner(c));
                if (text.Pictures.Count == 0 && ObjectPicture(c) is { } p) text = text with { Pictures = [p] };
                return (text, right.Contains(c.Attribute("identifier")?.Value ?? ""));
            })
            .ToList());
    }

    /// <summary>
    /// Takes the first object with a non-empty data attribute, whatever its declared type.
    /// </summary>
    static string? ObjectPicture(XElement element) =>
        element.All("object").Select(o => o.Attribute("data")?.Value).FirstOrDefault(d => d is { Length: > 0 });
}
