using Zelvaro.Engine;
using Zelvaro.Game.Platform;

namespace Zelvaro.Game.Core;

/// <summary>Tells the player once per launch, in a dialog, that the saved data cannot be written.</summary>
public static class SaveFailureNotice
{
    public const string Ok = "OK";

    private static Prefs? watched;
    private static bool told;

    public static string Message(bool ja) => ja
        ? "データを保存できません。\nゲームはこのまま続けられますが、これからの記録は失われることがあります。"
        : "Progress cannot be saved.\nYou can go on playing, but what you gain from now on may be lost.";

    /// <summary>Listens to the store's failed flushes (once per store).</summary>
    internal static void Watch(Prefs store)
    {
        if (ReferenceEquals(watched, store)) return;
        watched = store;
        store.WriteFailed += OnWriteFailed;
    }

    private static void OnWriteFailed(Exception e)
    {
        if (told) return;
        told = true;
        var ja = Services.Current.World.Platform.IsJapanese;
        Services.Current.Dialogs.Show("", Message(ja), [Ok], _ => { });
    }

    internal static void Reset()
    {
        if (watched != null) watched.WriteFailed -= OnWriteFailed;
        watched = null;
        told = false;
    }
}
