/*
 * Builds a single-sheet workbook in memory and returns its bytes. Write creates the package parts,
 * adds a header row and then one row per student, using Text and Number to make typed cells.
 */
using DocumentFormat.OpenXml;
using DocumentFormat.OpenXml.Packaging;
using DocumentFormat.OpenXml.Spreadsheet;

namespace AulaArcade.Server.Teacher;

/// <summary>A module's result rows as a one-sheet workbook; notes and attempts are numbers, so a spreadsheet can sum them.</summary>
public static class ResultsXlsx
{
    public static byte[] Write(ModuleResults results, IEnumerable<StudentRow> rows)
    {
        // The outer stream must outlive the document, because the bytes are read from it only
        // after the document is closed.
        using var stream = new MemoryStream();
        using (var document = SpreadsheetDocument.Create(stream, SpreadsheetDocumentType.Workbook))
        {
            var workbook = document.AddWorkbookPart();
            workbook.Workbook = new Workbook();
            var sheet = workbook.AddNewPart<WorksheetPart>();
            var data = new SheetData();
            sheet.Worksheet = new Worksheet(data);
            // The sheet entry refers to its worksheet part by relationship id, so the part has to
            // be added to the workbook before this line.
            workbook.Workbook.AppendChild(new Sheets(new Sheet { Id = workbook.GetIdOfPart(sheet), SheetId = 1, Name = "Results" }));

            // Cells carry no column reference and take their place from their order, so the header
            // and the cells below must list the columns in the same order.
            data.Append(new Row(TeacherViews.CsvHeader.Select(Text)));
            foreach (var r in rows)
                data.Append(new Row(
                    Text(r.UserName), Text(r.DisplayName), Text(results.Module.CanvasId), Number(r.Attempts), Number(r.BestNote),
                    Number(r.LatestNote), Text(r.LatestOficial switch { true => "true", false => "false", null => "" }),
                    Text(r.LatestAt?.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture) ?? "")));
        }
        // Disposing the document writes the package out to the stream; reading the bytes inside
        // the inner using block could give an incomplete file.
        return stream.ToArray();
    }

    // Inline strings are never read as formulas, so a name starting with "=" stays text.
    static Cell Text(string value) => new() { DataType = CellValues.InlineString, InlineString = new InlineString(new Text(value)) };

    /// <summary>
    /// A null becomes an empty cell rather than 0, so a missing note does not pull down an average.
    /// </summary>
    static Cell Number(int? value) => value is { } n ? new Cell { DataType = CellValues.Number, CellValue = new CellValue(n) } : new Cell();
}
