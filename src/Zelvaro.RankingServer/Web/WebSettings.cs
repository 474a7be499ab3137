using Microsoft.Extensions.Configuration;

namespace Zelvaro.RankingServer.Web;

/// <summary>The web board's settings: how long a rendered page is kept and reused (0: every request renders).</summary>
internal sealed record WebSettings(TimeSpan CacheFor)
{
    public static WebSettings Read(IConfiguration config)
    {
        const string key = "Web:CacheSeconds";
        var text = config[key];
        if (string.IsNullOrEmpty(text)) return new WebSettings(TimeSpan.FromSeconds(5));
        return int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var s) && s <= 300
            ? new WebSettings(TimeSpan.FromSeconds(s))
            : throw new SettingsException($"{key} must be a whole number from 0 to 300, not \"{text}\"");
    }
}
