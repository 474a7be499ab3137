namespace Zelvaro.Desktop.Sharing;

/// <summary>What the share tells the player, in Japanese on a Japanese system and in English otherwise.</summary>
public static class ShareTexts
{
    public static string Title(bool ja) => ja ? "シェア" : "Share";

    /// <summary>Null when there is nothing to say (the browser opened and there is no picture to attach).</summary>
    public static string? Message(bool ja, bool opened, string address, string? picturePath)
    {
        if (opened && picturePath == null) return null;
        var head = opened
            ? ja ? "ブラウザに投稿画面を開きました。" : "The post page is open in your browser."
            : ja ? "ブラウザを開けませんでした。次のアドレスから投稿できます：\n" + address : "The browser could not be opened. You can post from this address:\n" + address;
        if (picturePath == null) return head;
        var attach = ja ? "ベストスコアの画像を添えるには、このファイルを添付してください：" : "To add the picture of your best score, attach this file:";
        return head + "\n\n" + attach + "\n" + picturePath;
    }

    /// <summary>A page (the privacy policy) that no browser could open.</summary>
    public static string PageFailed(bool ja, string address) => ja
        ? "ブラウザを開けませんでした。ページのアドレス：\n" + address
        : "The browser could not be opened. The page's address is:\n" + address;

    public static string StorePageFailed(bool ja, string address) => ja
        ? "ブラウザを開けませんでした。ストアのページ：\n" + address
        : "The browser could not be opened. The store page is:\n" + address;
}
