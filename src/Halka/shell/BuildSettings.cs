using System.Reflection;

namespace Halka;

/// <summary>The settings compiled into the game by the build: where the game server lives, and the pages the game opens.</summary>
public static class BuildSettings
{
    public static string webServiceHost => serverOverride?.Authority ?? Read("HalkaWebServiceHost");

    /// <summary>The game server chosen at run time (http or https), in place of the one compiled in; null for the build's.</summary>
    public static Uri? serverOverride;
    public static string storePage => Read("HalkaStorePage");
    public static string webPage => Read("HalkaWebPage");
    public static string shareLink => Read("HalkaShareLink");
    public static string rewardedAdUnit => Read("HalkaRewardedAdUnit");

    /// <summary>The web service's action address; the query is appended to it directly.</summary>
    public static string webSite => $"{(secure ? "https" : "http")}://{webServiceHost}/vela/action.aspx?";

    /// <summary>The game server's question reports; the query is appended to it directly.</summary>
    public static string reportSite => $"{(secure ? "https" : "http")}://{webServiceHost}/vela/report.aspx?";

    /// <summary>The duel server's WebSocket address; the query is appended to it directly.</summary>
    public static string webSocketSite => $"{(secure ? "wss" : "ws")}://{webServiceHost}/vela/wsvela.ashx?";

    private static bool secure => serverOverride?.Scheme == Uri.UriSchemeHttps;

    private static string Read(string key) =>
        typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value ?? "";
}
