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

    // TODO(core): set-up and EnabledSound.
    public static void EnabledSound(bool Enabled) => throw new NotImplementedException();
}
