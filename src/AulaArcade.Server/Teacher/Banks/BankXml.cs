/*
 * Gives the bank readers a common way to load XML and walk it by local name, whatever namespace
 * prefix an export uses. Parse loads the document with line numbers, which Line reads back for
 * messages. Inner and Outer call each other to turn an element's content back into markup text for
 * BankRich.Html.
 */
using System.Xml;
using System.Xml.Linq;

namespace AulaArcade.Server.Teacher.Banks;

static class BankXml
{
    /// <summary>XML from text already decoded; no DTDs and no outside entities.</summary>
    public static XDocument Parse(string text, string what)
    {
        // Prohibit makes a DOCTYPE raise XmlException, which the catch below turns into a
        // BankException.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            // Without SetLineInfo, Line would return 0; without PreserveWhitespace, a lone space
            // between two inline elements would be lost and their words would join.
            return XDocument.Load(reader, LoadOptions.SetLineInfo | LoadOptions.PreserveWhitespace);
        }
        catch (XmlException e)
        {
            throw new BankException($"{what} is not well-formed XML: {e.Message}");
        }
    }

    public static int Line(XObject node) => node is IXmlLineInfo info && info.HasLineInfo() ? info.LineNumber : 0;

    /// <summary>The markup inside an element as text, with namespaces dropped, for the HTML reader.</summary>
    public static string Inner(XElement element) =>
        string.Concat(element.Nodes().Select(n => n switch
        {
            XText t => System.Net.WebUtility.HtmlEncode(t.Value),
            XElement e => Outer(e),
            _ => "",
        }));

    static string Outer(XElement e)
    {
        var attributes = string.Concat(e.Attributes().Where(a => !a.IsNamespaceDeclaration)
            .Select(a => $" {a.Name.LocalName}=\"{System.Net.WebUtility.HtmlEncode(a.Value)}\""));
        return $"<{e.Name.LocalName}{attributes}>{Inner(e)}</{e.Name.LocalName}>";
    }

    /// <summary>
    /// Named looks at direct children, while All searches at any depth.
    /// </summary>
    public static IEnumerable<XElement> Named(this XElement element, string localName) =>
        element.Elements().Where(e => e.Name.LocalName == localName);

    public static XElement? First(this XElement element, string localName) => element.Named(localName).FirstOrDefault();

    public static IEnumerable<XElement> All(this XContainer element, string localName) =>
        element.Descendants().Where(e => e.Name.LocalName == localName);
}
