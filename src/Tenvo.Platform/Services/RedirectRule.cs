namespace Tenvo.Platform.Services;

/// <summary>Why a download may not follow a redirect from one address to the next; null when it may.</summary>
public delegate string? RedirectRule(Uri from, Uri to);

public static class RedirectRules
{
    /// <summary>
    /// On to any HTTP(S) address, as hosts serve models from content networks and signed
    /// addresses; never to a file or another scheme, and never from HTTPS down to HTTP.
    /// </summary>
    public static string? AnyHttpAddress(Uri from, Uri to)
    {
        if (to.IsFile)
        {
            return "a download is never redirected to a file";
        }

        if (!IsHttp(to) && !IsHttps(to))
        {
            return $"a download is only redirected to HTTP(S) addresses, not to {to.Scheme} ones";
        }

        return IsHttps(from) && !IsHttps(to) ? "a download over HTTPS is never redirected to plain HTTP" : null;
    }

    private static bool IsHttp(Uri address) => address.Scheme.Equals(Uri.UriSchemeHttp, StringComparison.OrdinalIgnoreCase);

    private static bool IsHttps(Uri address) => address.Scheme.Equals(Uri.UriSchemeHttps, StringComparison.OrdinalIgnoreCase);
}
