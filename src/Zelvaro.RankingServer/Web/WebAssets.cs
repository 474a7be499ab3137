using System.Buffers.Text;
using System.Security.Cryptography;

namespace Zelvaro.RankingServer.Web;

/// <summary>
/// The board's own stylesheet and icon, built into the server: nothing is fetched from anywhere else. Their links
/// carry a hash of their bytes, so a browser may keep them for long and still gets a changed one at once.
/// </summary>
public static class WebAssets
{
    public const string StylesheetPath = "/board.css", IconPath = "/icon.svg";

    public static readonly ReadOnlyMemory<byte> Stylesheet = Load("board.css");
    public static readonly ReadOnlyMemory<byte> Icon = Load("icon.svg");

    public static readonly string StylesheetTag = TagOf(Stylesheet.Span), IconTag = TagOf(Icon.Span);

    public static string StylesheetLink => StylesheetPath + "?v=" + StylesheetTag[1..^1];

    public static string IconLink => IconPath + "?v=" + IconTag[1..^1];

    public static string PlayerLink(string name) => "/player/" + Uri.EscapeDataString(name);

    /// <summary>A strong entity tag of some bytes: the first 96 bits of their SHA-256, quoted.</summary>
    public static string TagOf(ReadOnlySpan<byte> bytes) => "\"" + Base64Url.EncodeToString(SHA256.HashData(bytes).AsSpan(0, 12)) + "\"";

    private static byte[] Load(string name)
    {
        using var stream = typeof(WebAssets).Assembly.GetManifestResourceStream("Zelvaro.RankingServer.Web." + name)
            ?? throw new InvalidOperationException($"the server lacks its built-in {name}");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
