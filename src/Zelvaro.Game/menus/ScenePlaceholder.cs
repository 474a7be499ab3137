/*
 * Runs a screen whose one button blinks and wipes out to the title, while the back key loads the
 * title at once; Awake has to find the button and the overlay before either fade can use them.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Objects;

namespace Zelvaro.Game.Menus;

/// <summary>A stand-in screen that says what comes there and leads back to the title.</summary>
public sealed class ScenePlaceholder : Component
{
    public Button btnBack = null!;
    public Button? btnTemp;
    public Fade fdeBlack = null!;

    public override void Awake()
    {
        var canvas = World.Find("Canvas") ?? throw new InvalidOperationException("the scene has no Canvas");
        btnBack = MenuLookup.Widget<Button>(canvas, "btnBack");
        fdeBlack = MenuLookup.Widget<Fade>(canvas, "fdeBlack");
        btnBack.Click += btnBack_Click;
        StartRoutine("coFadeIn", MenuFades.WipeIn(fdeBlack));
    }

    public override void Update()
    {
        if (!World.Input.BackKeyDown) return;
        // Makes the title show without its wipe-in, since no wipe-out ran here.
        ManagerGame.FlagFirstBoot = true;
        World.Scenes.Load("Title");
    }

    public void btnBack_Click()
    {
        btnBack.Enabled = false;
        // BlinkWipeOut blinks whatever btnTemp holds, so it is set before the routine is created.
        btnTemp = btnBack;
        StartRoutine("coFadeOut", coFadeOut("Title"));
    }

    public IEnumerator<Wait> coFadeOut(string SceneName)
    {
        ManagerSound.se.Play("Damage");
        var inner = MenuFades.BlinkWipeOut(btnTemp, fdeBlack);
        while (inner.MoveNext()) yield return inner.Current;
        World.Scenes.Load(SceneName);
    }
}
