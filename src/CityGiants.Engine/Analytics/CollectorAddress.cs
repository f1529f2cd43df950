namespace CityGiants.Engine.Analytics;

/// <summary>
/// Checks a collector address: an absolute http or https URL with a host and no user name or
/// password in it. A collector address may carry a key in its path or query, so logs only ever show
/// its scheme, host and port.
/// </summary>
public static class CollectorAddress
{
    /// <summary>The parsed address, or null with <paramref name="problem"/> saying why (without echoing the text).</summary>
    public static Uri? Parse(string? text, out string problem)
    {
        problem = string.Empty;
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "no collector address is set";
            return null;
        }
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out Uri? uri))
        {
            problem = "the collector address is not an absolute URL";
            return null;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            problem = "the collector address must start with http:// or https://";
            return null;
        }
        if (string.IsNullOrEmpty(uri.Host))
        {
            problem = "the collector address has no host";
            return null;
        }
        if (!string.IsNullOrEmpty(uri.UserInfo))
        {
            problem = "the collector address must not contain a user name or password";
            return null;
        }
        return uri;
    }

    /// <summary>Scheme, host and port only: safe to log.</summary>
    public static string Describe(Uri uri) => $"{uri.Scheme}://{uri.Host}:{uri.Port}";
}
