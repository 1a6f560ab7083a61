namespace Lanesplit.Game.Menu;

/// <summary>
/// The only web pages the game opens: fixed https addresses of the maker's site, never built from anything
/// the player or a file supplies. The site is the one value a release changes.
/// </summary>
public static class WebAddresses
{
    /// <summary>The maker's site (a reserved name that never resolves until a release sets the real one).</summary>
    public const string Site = "https://lanesplit.example";

    public const string PrivacyPolicy = Site + "/privacy",
        AdvertsPolicy = Site + "/privacy#adverts",
        AnalyticsPolicy = Site + "/privacy#analytics",
        SocialPage = Site + "/community",
        VideoChannel = Site + "/videos",
        VideoSubscribe = Site + "/videos/subscribe",
        StorePage = Site + "/download";

    public static readonly string[] All = [PrivacyPolicy, AdvertsPolicy, AnalyticsPolicy, SocialPage, VideoChannel, VideoSubscribe, StorePage];

    /// <summary>An address that is not an absolute https address on the maker's site, or null.</summary>
    public static string? Problem()
    {
        var site = new Uri(Site);
        foreach (var link in All)
        {
            if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
                return $"'{link}' is not an https address";
            if (uri.Host != site.Host) return $"'{link}' is not on the maker's site";
        }
        return null;
    }
}
