namespace Zelvaro.Game.Bout;

/// <summary>The rewarded video offered after a bout.</summary>
public sealed partial class SceneMain
{
    // TODO(credits): the rewarded video.
    public void btnMovie_Click() { }
    public void onPrepareSuccess(string appId) { }
    public void onStartPlaying(string appId, string adnetworkKey) { }
    public void onFinishPlaying(string appId, string adnetworkKey) { }
    public void onFailedPlaying(string appId, string adnetworkKey) { }
    public void onCloseAd(string appId, string adnetworkKey) { }
}
