using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Objects;

namespace Zelvaro.Game.Menus;

/// <summary>The wipe and blink steps that every menu scene's fades share, and the back key that leaves without one.</summary>
public static class MenuFades
{
    public const int BlinkCount = 10;
    public const float BlinkInterval = 0.16f;
    public const float WipeInterval = 0.02f;

    /// <summary>Overlay 100, 80 … 0 %, a wait after each.</summary>
    public static IEnumerator<Wait> WipeIn(Fade fade)
    {
        for (var i = 5; i >= 0; i--)
        {
            fade.ShowFade(i * 20);
            yield return Wait.For(WipeInterval);
        }
    }

    /// <summary>Overlay 0, 20 … 100 %, a wait after each.</summary>
    public static IEnumerator<Wait> WipeOut(Fade fade)
    {
        for (var i = 0; i <= 5; i++)
        {
            fade.ShowFade(i * 20);
            yield return Wait.For(WipeInterval);
        }
    }

    /// <summary>Ten blinks of the pressed button's image (shown on odd counts, so it ends shown).</summary>
    public static IEnumerator<Wait> Blink(Button? pressed)
    {
        var image = pressed?.Image;
        for (var k = 0; k < BlinkCount; k++)
        {
            if (image != null) image.Enabled = k % 2 == 1;
            yield return Wait.For(BlinkInterval);
        }
    }

    public static IEnumerator<Wait> BlinkWipeOut(Button? pressed, Fade fade)
    {
        var blink = Blink(pressed);
        while (blink.MoveNext()) yield return blink.Current;
        var wipe = WipeOut(fade);
        while (wipe.MoveNext()) yield return wipe.Current;
    }

    /// <summary>The back key of a menu scene: the title at once, which then shows without its wipe-in.</summary>
    public static bool BackToTitle(World world)
    {
        if (!world.Input.BackKeyDown) return false;
        ManagerGame.FlagFirstBoot = true;
        world.Scenes.Load("Title");
        return true;
    }
}
