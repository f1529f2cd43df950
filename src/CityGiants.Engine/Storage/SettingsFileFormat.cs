using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Unicode;

namespace CityGiants.Engine.Storage;

/// <summary>
/// The settings file: one JSON object of numbers. A number written with a decimal point or an
/// exponent is a float, any other number an int, so a hand-edited file keeps its types.
/// </summary>
internal static class SettingsFileFormat
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };
    private static readonly JsonDocumentOptions ReaderOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static byte[] Write(IReadOnlyDictionary<string, SettingValue> values)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values)
            {
                writer.WritePropertyName(key);
                if (value.IsInt)
                {
                    writer.WriteNumberValue(value.Int);
                }
                else
                {
                    writer.WriteRawValue(FormatFloat(value.Float), skipInputValidation: true);
                }
            }
            writer.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Shortest round-trip text of a finite float, always with a decimal point or exponent.</summary>
    public static string FormatFloat(float value)
    {
        string text = value.ToString("R", CultureInfo.InvariantCulture);
        return text.AsSpan().IndexOfAny('.', 'E', 'e') >= 0 ? text : text + ".0";
    }

    /// <summary>
    /// Reads a file's bytes. Returns false (with the reason) when the file is not a JSON object;
    /// entries that are not usable numbers are left out and listed in <paramref name="skipped"/>.
    /// </summary>
    public static bool TryRead(byte[] bytes, Dictionary<string, SettingValue> values, List<string> skipped, out string reason)
    {
        values.Clear();
        skipped.Clear();
        if (bytes.Length == 0)
        {
            reason = "the file is empty";
            return false;
        }
        ReadOnlyMemory<byte> text = bytes;
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            // A byte-order mark, as some editors write.
            text = text[3..];
        }
        if (!Utf8.IsValid(text.Span))
        {
            reason = "it is not UTF-8 text";
            return false;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, ReaderOptions);
        }
        catch (JsonException e)
        {
            reason = $"it is not valid JSON ({FirstLine(e.Message)})";
            return false;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = $"it holds a JSON {document.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object";
                return false;
            }
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                if (TryValue(property.Value, out SettingValue value))
                {
                    values[property.Name] = value;
                }
                else
                {
                    skipped.Add(property.Name);
                }
            }
        }
        reason = string.Empty;
        return true;
    }

    private static bool TryValue(JsonElement element, out SettingValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Number)
        {
            return false;
        }
        string raw = element.GetRawText();
        if (raw.AsSpan().IndexOfAny('.', 'E', 'e') >= 0)
        {
            if (float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f))
            {
                value = SettingValue.Of(f);
                return true;
            }
            return false;
        }
        if (int.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
        {
            value = SettingValue.Of(i);
            return true;
        }
        return false;
    }

    private static string FirstLine(string message)
    {
        int end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }
}
