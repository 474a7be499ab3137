/*
 * Runs a one-button screen: Awake finds the widgets and starts the wipe-in, a click on the button
 * or the Enter key blinks it and wipes out to the title, and the back key jumps there with no
 * fade.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Objects;

namespace Zelvaro.Game.Menus;

/// <summary>The instruction screen: wipes in at once, closes back to the title.</summary>
public sealed class SceneInstruction : Component
{
    public Button btnClose = null!;
    public Button? btnTemp;
    public Fade fdeBlack = null!;

    public override void Awake()
    {
        var canvas = World.Find("Canvas") ?? throw new InvalidOperationException("the instruction scene has no Canvas");
        btnClose = MenuLookup.Widget<Button>(canvas, "btnClose");
        fdeBlack = MenuLookup.Widget<Fade>(canvas, "fdeBlack");
        btnClose.Click += btnClose_Click;
        StartRoutine("coFadeIn", coFadeIn());
    }

    public override void Update()
    {
        if (World.Input.GetKeyDown(Key.Enter)) btnClose.Press();
        if (!World.Input.BackKeyDown) return;
        // The title skips its wipe-in when this flag is set, which matches leaving here without a
        // wipe-out.
        ManagerGame.FlagFirstBoot = true;
        World.Scenes.Load("Title");
    }

    public void btnClose_Click()
    {
        // Disabled first, so a second press during the blink and wipe cannot start another
        // fade-out.
        btnClose.Enabled = false;
        btnTemp = btnClose;
        StartRoutine("coFadeOut", coFadeOut("Title"));
    }

    public IEnumerator<Wait> coFadeIn() => MenuFades.WipeIn(fdeBlack);

    public IEnumerator<Wait> coFadeOut(string SceneName)
    {
        ManagerSound.se.Play("Damage");
        var inner = MenuFades.BlinkWipeOut(btnTemp, fdeBlack);
        while (inner.MoveNext()) yield return inner.Current;
        World.Scenes.Load(SceneName);
    }
}
