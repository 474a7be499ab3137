using Zelvaro.Desktop.Input;

namespace Zelvaro.Desktop.Hosting;

/// <summary>The keyboard's and the pad's buttons from the settings; a bad name warns on stderr and keeps the default.</summary>
public sealed record Bindings(KeyMap Keys, PadFeed Pad)
{
    public static Bindings Read(DesktopSettings desktop)
    {
        var warnings = new List<string>();
        var k = desktop.Keys;
        var keys = KeyMap.FromNames([k.Action0, k.Action1, k.Action2, k.Action3, k.Action4, k.Action5], k.Pause, warnings);
        var p = desktop.Pad;
        var pad = PadMap.FromNames([p.Action0, p.Action1, p.Action2, p.Action3, p.Action4, p.Action5], p.Pause, warnings);
        foreach (var w in warnings) Console.Error.WriteLine("zelvaro: " + w);
        return new Bindings(keys, new PadFeed(pad, keys));
    }
}
