/*
 * Builds an SVG string with one horizontal bar per question, concatenating markup into a
 * StringBuilder from the statistics it is given. The fixed column widths and row height set both
 * the viewBox and every position inside it, so changing one constant moves everything
 * consistently. The title and prefix are HTML-encoded before they enter the markup.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;

namespace AulaArcade.Server.Teacher;

/// <summary>The share of right answers per question as horizontal bars, drawn as SVG on the server.</summary>
public static class QuestionChart
{
    /// <summary>
    /// The widths add up to the viewBox width, 56 + 400 + 70 = 526 units; three questions give a
    /// height of 3 * 30 + 10 = 100.
    /// </summary>
    const int RowHeight = 30, LabelWidth = 56, BarWidth = 400, ValueWidth = 70;

    public static string Svg(IReadOnlyList<QuestionStat> stats, string title, string prefix = "Q")
    {
        // SVG attributes need a dot as decimal separator; a culture that writes "262,5" would
        // break the bar widths.
        var inv = CultureInfo.InvariantCulture;
        var svg = new StringBuilder();
        svg.Append(inv, $"""<svg id="chart" role="img" aria-labelledby="chart-title" viewBox="0 0 {LabelWidth + BarWidth + ValueWidth} {stats.Count * RowHeight + 10}" width="100%" preserveAspectRatio="xMinYMin meet">""");
        svg.Append(inv, $"""<title id="chart-title">{HtmlEncoder.Default.Encode(title)}</title>""");
        for (var i = 0; i < stats.Count; i++)
        {
            var s = stats[i];
            var y = i * RowHeight + 5;
            svg.Append(inv, $"""<text x="0" y="{y + 18}" font-size="14" fill="#1d2340">{HtmlEncoder.Default.Encode(prefix)}{i + 1}</text>""");
            svg.Append(inv, $"""<rect x="{LabelWidth}" y="{y}" width="{BarWidth}" height="22" fill="#e3e6f0"/>""");
            // A share of 0.75 gives a bar 300 units wide and the label "75 %". A null share leaves
            // the grey track empty with a dash, which keeps it distinct from a real 0 %.
            if (s.RightShare is { } share)
            {
                svg.Append(inv, $"""<rect class="bar" data-question="{s.Question.Id}" data-share="{share:0.####}" x="{LabelWidth}" y="{y}" width="{share * BarWidth:0.##}" height="22" fill="#2b6cb0"/>""");
                svg.Append(inv, $"""<text x="{LabelWidth + BarWidth + 6}" y="{y + 17}" font-size="14" fill="#1d2340">{share * 100:0} %</text>""");
            }
            else
            {
                svg.Append(inv, $"""<text x="{LabelWidth + BarWidth + 6}" y="{y + 17}" font-size="14" fill="#667">–</text>""");
            }
        }
        return svg.Append("</svg>").ToString();
    }
}
