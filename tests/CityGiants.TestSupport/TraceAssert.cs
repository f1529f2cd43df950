/*
 * Compares two recorded traces by ordinal string equality and, when they differ in text or in
 * length, throws a test failure that quotes the parting line from both.
 */
using System.Text;
using Xunit.Sdk;

namespace CityGiants.TestSupport;

/// <summary>Two traces of the same play, line by line: a failure names the first line that differs and shows what led to it.</summary>
public static class TraceAssert
{
    private const int CONTEXT = 3;

    public static void Same(IReadOnlyList<string> expected, IReadOnlyList<string> actual)
    {
        int n = Math.Min(expected.Count, actual.Count);
        int at = 0;
        while (at < n && string.Equals(expected[at], actual[at], StringComparison.Ordinal))
        {
            at++;
        }
        // Equal counts are needed as well, since a trace that is only the beginning of the other
        // matches all the way to n. With 5 expected lines and 3 matching actual ones, at stops at
        // 3 and the actual side reads "(the trace ends)".
        if (at == n && expected.Count == actual.Count)
        {
            return;
        }
        var text = new StringBuilder();
        text.Append("The traces part at line ").Append(at).Append(" of ").Append(expected.Count).Append(" expected and ").Append(actual.Count).AppendLine(" actual.");
        for (int i = Math.Max(0, at - CONTEXT); i < at; i++)
        {
            text.Append("  both     ").AppendLine(expected[i]);
        }
        text.Append("  expected ").AppendLine(at < expected.Count ? expected[at] : "(the trace ends)");
        text.Append("  actual   ").AppendLine(at < actual.Count ? actual[at] : "(the trace ends)");
        throw new XunitException(text.ToString());
    }
}
