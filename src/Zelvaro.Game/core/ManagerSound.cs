using Zelvaro.Engine;
using Zelvaro.Game.Platform;

namespace Zelvaro.Game.Core;

/// <summary>The three sound channels, found once and kept for every scene.</summary>
public sealed class ManagerSound : Component
{
    public static bool flgCreate;
    public static AudioSource se = null!;
    public static AudioSource pause = null!;
    public static AudioSource bgm = null!;

    /// <summary>Set-up when the object is created; a later copy removes itself.</summary>
    public override void Awake()
    {
        if (flgCreate)
        {
            GameObject.Destroy();
            return;
        }
        GameObject.MarkSurvivesSceneLoad();
        se = GameObject.FindRequired("se").GetRequired<AudioSource>();
        pause = GameObject.FindRequired("pause").GetRequired<AudioSource>();
        bgm = GameObject.FindRequired("bgm").GetRequired<AudioSource>();
        bgm.Loop = true;
        // The plain switch: 0 or no entry means sound on.
        EnabledSound(World.Prefs.GetInt("option_sound") == 0);
        flgCreate = true;
    }

    public static void EnabledSound(bool Enabled)
    {
        var v = Enabled ? 1f : 0f;
        se.Volume = v;
        pause.Volume = v;
        bgm.Volume = v;
    }
}
