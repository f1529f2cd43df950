/*
 * Escapes single fields for writing and cuts a written line back into its fields. Split walks the
 * line once with a flag for being inside quotes, where commas are plain text, so it undoes the
 * quoting that Field adds.
 */
using System.Text;

namespace CityGiants.Balance.Rounds;

/// <summary>Plain comma-separated text: a field with a comma, quote or line break is quoted, quotes doubled.</summary>
internal static class Csv
{
    public static string Field(string s) =>
        s.AsSpan().IndexOfAny(",\"\r\n") < 0 ? s : "\"" + s.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    /// <summary>The fields of one line.</summary>
    public static List<string> Split(string line)
    {
        var fields = new List<string>();
        var current = new StringBuilder();
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted)
            {
                // Must be tested before the lone quote below, or an escaped quote would end the
                // field: "a""b" gives a"b, with i++ stepping over the second quote.
                if (c == '"' && i + 1 < line.Length && line[i + 1] == '"')
                {
                    current.Append('"');
                    i++;
                }
                else if (c == '"')
                {
                    quoted = false;
                }
                else
                {
                    current.Append(c);
                }
            }
            else if (c == '"')
            {
                quoted = true;
            }
            else if (c == ',')
            {
                fields.Add(current.ToString());
                current.Clear();
            }
            else
            {
                current.Append(c);
            }
        }
        // The last field has no comma after it, so an empty line still gives one empty field.
        fields.Add(current.ToString());
        return fields;
    }
}
