/*
 * Builds an xlsx file in memory as a zip of XML parts. Write first renders every sheet, and
 * SheetXml collects the texts it meets in a list and a dictionary shared by all sheets; only then
 * can the shared string part be written. The other helpers produce the parts that tie the package
 * together: content types, the workbook's sheet list and its relationships. They agree on the
 * sheet file names and rId numbers only by counting in the same way, so a change to the numbering
 * must be made in all of them. Add puts each part into the zip.
 */
using System.IO.Compression;
using System.Security;
using System.Text;

namespace Relicvale.Authoring;

/// <summary>
/// Writes a minimal xlsx workbook (sheets of numbers and shared strings). The zip entries carry a fixed
/// time stamp, so the same content always gives the same bytes.
/// </summary>
public static class XlsxWriter
{
    /// <summary>
    /// A new zip entry gets the current time by default, which would make two runs differ. The zip
    /// format can hold only the years 1980 to 2107, so a replacement must stay in that range.
    /// </summary>
    private static readonly DateTimeOffset Stamp = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>A sheet's name and rows; a cell is an int, a double or a string (null for an empty cell).</summary>
    public sealed record Sheet(string Name, IReadOnlyList<IReadOnlyList<object?>> Rows);

    public static byte[] Write(IReadOnlyList<Sheet> sheets)
    {
        // A string's position in this list is the number that cells refer to, so entries may be
        // appended but not reordered or removed.
        var strings = new List<string>();
        // The reverse of the list, from text to position. Ordinal comparison keeps texts apart
        // that differ only in case or in their code points.
        var stringIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        // ToList forces the rendering now. Select alone is lazy, and the string list would still
        // be empty when the shared string part is written.
        var sheetXml = sheets.Select(s => SheetXml(s, strings, stringIndex)).ToList();

        using var buffer = new MemoryStream();
        // Disposing the archive writes the zip's central directory, so this block must end before
        // the buffer is copied out. leaveOpen keeps the buffer usable after that.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, "[Content_Types].xml", ContentTypes(sheets.Count));
            Add(zip, "_rels/.rels",
                "<Relationships xmlns=\"http://schemas.openxmlformats.org/package/2006/relationships\">"
                + "<Relationship Id=\"rId1\" Type=\"http://schemas.openxmlformats.org/officeDocument/2006/relationships/officeDocument\" Target=\"xl/workbook.xml\"/>"
                + "</Relationships>");
            Add(zip, "xl/workbook.xml", WorkbookXml(sheets));
            Add(zip, "xl/_rels/workbook.xml.rels", WorkbookRels(sheets.Count));
            Add(zip, "xl/sharedStrings.xml", SharedStrings(strings));
            // The file number starts at 1 and must match the names given in ContentTypes and
            // WorkbookRels.
            for (int i = 0; i < sheetXml.Count; i++) Add(zip, $"xl/worksheets/sheet{i + 1}.xml", sheetXml[i]);
        }
        return buffer.ToArray();
    }

    private static void Add(ZipArchive zip, string name, string xml)
    {
        ZipArchiveEntry entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        // Must come before the entry is opened, because an archive in create mode refuses a change
        // of time once writing has begun.
        entry.LastWriteTime = Stamp;
        // The encoding is made without a byte order mark. Disposing the writer at the end of the
        // method flushes it and closes the entry, which create mode needs before the next entry
        // can be opened.
        using var w = new StreamWriter(entry.Open(), new UTF8Encoding(false));
        // The declaration is added here for all parts, so the builder methods return only their
        // root element.
        w.Write("<?xml version=\"1.0\" encoding=\"UTF-8\" standalone=\"yes\"?>\n");
        w.Write(xml);
    }

    private static string ContentTypes(int sheetCount)
    {
        var sb = new StringBuilder("<Types xmlns=\"http://schemas.openxmlformats.org/package/2006/content-types\">"
            + "<Default Extension=\"rels\" ContentType=\"application/vnd.openxmlformats-package.relationships+xml\"/>"
            + "<Default Extension=\"xml\" ContentType=\"application/xml\"/>"
            + "<Override PartName=\"/xl/workbook.xml\" ContentType=\"application/vnd.openxmlformats-officedocument.spreadsheetml.sheet.main+xml\"/>"
            + "<Override PartName=\"/xl/sharedStrings.xml\" ContentType=\"application/vnd.openxmlformats-officedocument.spreadsheetml.sharedStrings+xml\"/>");
        // The default for the xml extension is plain application/xml, so each worksheet needs an
        // override naming its real type.
        for (int i = 1; i <= sheetCount; i++)
            sb.Append($"<Override PartName=\"/xl/worksheets/sheet{i}.xml\" ContentType=\"application/vnd.openxmlformats-officedocument.spreadsheetml.worksheet+xml\"/>");
        return sb.Append("</Types>").ToString();
    }

    private static string WorkbookXml(IReadOnlyList<Sheet> sheets)
    {
        var sb = new StringBuilder("<workbook xmlns=\"http://schemas.openxmlformats.org/spreadsheetml/2006/main\" "
            + "xmlns:r=\"http://schemas.openxmlformats.org/officeDocument/2006/relationships\"><sheets>");
        // List order becomes sheet order. The r:id is the link to the worksheet file, resolved
        // through WorkbookRels: the first sheet has rId1 there too.
        for (int i = 0; i < sheets.Count; i++)
            sb.Append($"<sheet name=\"{SecurityElement.Escape(sheets[i].Name)}\" sheetId=\"{i + 1}\" r:id=\"rId{i + 1}\"/>");
        return sb.Append("</sheets></workbook>").ToString();
    }

    private static string WorkbookRels(int sheetCount)
    {
        var sb = new StringBuilder("<Relationships xmlns=\"http://schemas.openxmlformats.org/package/2006/relationships\">");
        for (int i = 1; i <= sheetCount; i++)
            sb.Append($"<Relationship Id=\"rId{i}\" Type=\"http://schemas.openxmlformats.org/officeDocument/2006/relationships/worksheet\" Target=\"worksheets/sheet{i}.xml\"/>");
        // Takes the first id after the sheets. With four sheets, those use rId1 to rId4 and the
        // shared strings get rId5.
        sb.Append($"<Relationship Id=\"rId{sheetCount + 1}\" Type=\"http://schemas.openxmlformats.org/officeDocument/2006/relationships/sharedStrings\" Target=\"sharedStrings.xml\"/>");
        return sb.Append("</Relationships>").ToString();
    }

    private static string SharedStrings(List<string> strings)
    {
        var sb = new StringBuilder($"<sst xmlns=\"http://schemas.openxmlformats.org/spreadsheetml/2006/main\" count=\"{strings.Count}\" uniqueCount=\"{strings.Count}\">");
        // Written in list order, since a cell finds its text by position alone. The preserve
        // attribute keeps spaces at the start and end of a text.
        foreach (string s in strings) sb.Append("<si><t xml:space=\"preserve\">").Append(SecurityElement.Escape(s)).Append("</t></si>");
        return sb.Append("</sst>").ToString();
    }

    /// <summary>
    /// Returns the XML of one sheet and, as a side effect, adds its new texts to the shared list
    /// and dictionary.
    /// </summary>
    private static string SheetXml(Sheet sheet, List<string> strings, Dictionary<string, int> stringIndex)
    {
        var sb = new StringBuilder("<worksheet xmlns=\"http://schemas.openxmlformats.org/spreadsheetml/2006/main\"><sheetData>");
        for (int r = 0; r < sheet.Rows.Count; r++)
        {
            sb.Append($"<row r=\"{r + 1}\">");
            IReadOnlyList<object?> row = sheet.Rows[r];
            for (int c = 0; c < row.Count; c++)
            {
                // Rows count from 1 in the file, so r = 0 and c = 0 give "A1".
                string at = ColumnName(c) + (r + 1);
                switch (row[c])
                {
                    // Nothing is written for a null, and later cells do not shift, because each
                    // carries its own reference.
                    case null: break;
                    case int i: sb.Append($"<c r=\"{at}\"><v>{i}</v></c>"); break;
                    // The invariant culture keeps the decimal separator a point, whatever the
                    // machine's settings.
                    case double d: sb.Append($"<c r=\"{at}\"><v>{d.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}</v></c>"); break;
                    case string s:
                        // A text gets a number on first sight and reuses it afterwards, across
                        // sheets too. "Stage", the first header cell of the Item sheet, gets 0,
                        // and the Help sheet's "Stage" cell then points to 0 again.
                        if (!stringIndex.TryGetValue(s, out int index)) { index = strings.Count; strings.Add(s); stringIndex[s] = index; }
                        sb.Append($"<c r=\"{at}\" t=\"s\"><v>{index}</v></c>");
                        break;
                    // Stops the whole write for a type such as bool or long, and names the sheet
                    // and cell, for example Item!C5.
                    default: throw new ArgumentException($"Cell {sheet.Name}!{at} holds a {row[c]!.GetType().Name}; only int, double and string are written.");
                }
            }
            sb.Append("</row>");
        }
        return sb.Append("</sheetData></worksheet>").ToString();
    }

    /// <summary>"A" for 0, "Z" for 25, "AA" for 26.</summary>
    public static string ColumnName(int column)
    {
        string name = "";
        // Letters have no zero digit, so 1 is subtracted before each remainder and division, and
        // letters are added from the right. For column 27, n = 28 gives 27 % 26 = 1, "B", then n =
        // 27 / 26 = 1 gives "A", so the name is "AB". Column 701 gives "ZZ" and 702 "AAA".
        for (int n = column + 1; n > 0; n = (n - 1) / 26) name = (char)('A' + (n - 1) % 26) + name;
        return name;
    }
}
