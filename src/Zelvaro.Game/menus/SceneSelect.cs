/*
 * Lets the player pick one of five modes and start a bout for a credit. Awake collects each mode's
 * widgets, restores the saved mode, places the canvases and starts the fade-in, which ends with
 * the login-bonus check. A press freezes the buttons and then starts either a slide (coMoveBG) or
 * coFadeOut; the slide, or the credit count-up after a video or bonus, gives them back. All parts
 * share mode, which indexes every widget array, and btnTemp, which must be set before coFadeOut
 * starts.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Objects;

namespace Zelvaro.Game.Menus;

/// <summary>
/// The mode select screen: one street and its canvases per mode, a carousel between them, Go for a credit.
/// EASY has no Left button and MASTER no Right button, so the mode stays within 0 to 4.
/// </summary>
public sealed partial class SceneSelect : Component
{
    public const int ModeCount = 5;
    /// <summary>
    /// The position is the mode number and the text completes the object names, so mode 2 finds
    /// "bgHard" and "canvasFrontHard". Order and spelling must match the scene.
    /// </summary>
    public static readonly IReadOnlyList<string> Suffix = ["Easy", "Normal", "Hard", "Expert", "Master"];

    public float BG_WIDTH = 32.0f;
    public float CANVAS_WIDTH = 1920.0f;
    public GameObject[] bg = new GameObject[ModeCount];
    public GameObject[] canvasFront = new GameObject[ModeCount];
    public GameObject[] canvasLeft = new GameObject[ModeCount];
    public GameObject[] canvasRight = new GameObject[ModeCount];
    public Button[] btnClose = new Button[ModeCount];
    public Button[] btnGo = new Button[ModeCount];
    public Button[] btnMovie = new Button[ModeCount];
    public Button?[] btnLeft = new Button?[ModeCount];
    public Button?[] btnRight = new Button?[ModeCount];
    /// <summary>
    /// The button that blinks in coFadeOut. CheckLoginBonus also looks it up in btnMovie to tell a
    /// video press from one that leaves the scene.
    /// </summary>
    public Button? btnTemp;
    public Image imgFace = null!;
    public Text txtScore = null!;
    public Text txtCredit = null!;
    public Fade fdeBlack = null!;
    public int mode;
    private bool dialogWasOpen;

    public override void Awake()
    {
        var bgRoot = World.Find("BG") ?? throw new InvalidOperationException("the select scene has no BG");
        var canvas = World.Find("Canvas") ?? throw new InvalidOperationException("the select scene has no Canvas");
        for (var i = 0; i < ModeCount; i++)
        {
            bg[i] = MenuLookup.Object(bgRoot, "bg" + Suffix[i]);
            canvasFront[i] = MenuLookup.Object(canvas, "canvasFront" + Suffix[i]);
            canvasLeft[i] = MenuLookup.Object(canvas, "canvasLeft" + Suffix[i]);
            canvasRight[i] = MenuLookup.Object(canvas, "canvasRight" + Suffix[i]);
            btnClose[i] = MenuLookup.Widget<Button>(canvasFront[i], "btnClose");
            btnGo[i] = MenuLookup.Widget<Button>(canvasFront[i], "btnGo");
            btnMovie[i] = MenuLookup.Widget<Button>(canvasFront[i], "btnMovie");
            // Looked up without MenuLookup, which throws on a missing object: a mode at the end of
            // the row has no such button and keeps null here.
            btnLeft[i] = canvasFront[i].FindDeep("btnLeft")?.GetComponent<Button>();
            btnRight[i] = canvasFront[i].FindDeep("btnRight")?.GetComponent<Button>();
            btnClose[i].Click += btnClose_Click;
            btnGo[i].Click += btnGo_Click;
            btnMovie[i].Click += btnMovie_Click;
            if (btnLeft[i] is { } l) l.Click += btnLeft_Click;
            if (btnRight[i] is { } r) r.Click += btnRight_Click;
        }
        imgFace = MenuLookup.Widget<Image>(canvas, "imgFace");
        txtScore = MenuLookup.Widget<Text>(canvas, "txtScore");
        txtCredit = MenuLookup.Widget<Text>(canvas, "txtCredit");
        fdeBlack = MenuLookup.Widget<Fade>(canvas, "fdeBlack");
        WireVideo();

        // Used as an array index from here on, so the saved value has to lie within 0 to 4.
        mode = Utility.SavedGetInt("mode");
        txtScore.Value = "SCORE 0";
        var credit = CreditWallet.Credit;
        txtCredit.Value = CreditWallet.Display(credit);
        // Stops at mode 3: the Master street gets no bottle count.
        for (var m = 0; m < ModeCount - 1; m++) ShowBottleNum(m);
        // With an empty wallet Go is greyed for every mode, because the wallet is shared.
        // coCreditRecovery makes Go interactable again once the credit is above 0.
        if (credit < 1)
            for (var i = 0; i < ModeCount; i++) btnGo[i].Interactable = false;

        for (var i = 0; i < ModeCount; i++) bg[i].SetActive(false);
        SetX(bg[mode], 0);
        bg[mode].SetActive(true);
        for (var i = 0; i < ModeCount; i++) canvasFront[i].SetActive(false);
        SetX(canvasFront[mode], 0);
        canvasFront[mode].SetActive(true);
        // Side canvases stay active in every mode and are hidden by position: 1920 / 6 = 320 units
        // outwards, with the current mode's at 0. coMoveBG only adds distances (six steps of 320 /
        // 6), so a wrong start here would carry through each later slide.
        for (var i = 0; i < ModeCount; i++)
        {
            SetX(canvasLeft[i], -CANVAS_WIDTH / 6);
            canvasLeft[i].SetActive(true);
        }
        SetX(canvasLeft[mode], 0);
        for (var i = 0; i < ModeCount; i++)
        {
            SetX(canvasRight[i], CANVAS_WIDTH / 6);
            canvasRight[i].SetActive(true);
        }
        SetX(canvasRight[mode], 0);
        StartRoutine("coFadeIn", coFadeIn());
    }

    public override void Update()
    {
        var input = World.Input;
        // A modal dialog takes the keys, and the key that closed it acts on nothing else.
        if (DialogGuard.Blocks(ref dialogWasOpen)) return;
        if (input.BackKeyDown)
        {
            // This way out does not depend on the buttons, so it also works while they are frozen,
            // and it leaves the saved mode as it was.
            ManagerGame.FlagFirstBoot = true;
            World.Scenes.Load("Title");
            return;
        }
        // Desktop keys; a frozen or missing button ignores them like a tap.
        if (input.GetKeyDown(Key.Left)) btnLeft[mode]?.Press();
        else if (input.GetKeyDown(Key.Right)) btnRight[mode]?.Press();
        else if (input.GetKeyDown(Key.Enter)) btnGo[mode].Press();
    }

    /// <summary>Writes the mode's bottle count on its street's three-digit counter.</summary>
    public void ShowBottleNum(int mode)
    {
        // The parameter hides the field of the same name: the street written is the one passed in,
        // not the selected one.
        var street = MenuLookup.Object(World.Find("BG")!, "bg" + Suffix[mode]);
        var count = ManagerGame.BottleNum[mode];
        // Each of the three counters is given the whole count, not a single digit.
        MenuLookup.Widget<counter_02>(street, "counter_02_1").SetCounter(count);
        MenuLookup.Widget<counter_02>(street, "counter_02_10").SetCounter(count);
        MenuLookup.Widget<counter_02>(street, "counter_02_100").SetCounter(count);
    }

    public void btnClose_Click()
    {
        FreezeButtons();
        btnTemp = btnClose[mode];
        StartRoutine("coFadeOut", coFadeOut("Title"));
    }

    public void btnLeft_Click()
    {
        if (mode == 0) return;
        FreezeButtons();
        ManagerSound.se.Play("Move");
        var mode_old = mode;
        // The field changes before the slide starts, so during it the keys already address the new
        // mode's buttons, which are frozen until coMoveBG ends.
        mode = mode_old - 1;
        // With -1 the new street starts at -32 and moves +2 in each of 16 steps to reach 0, while
        // the old one ends at +32. The front canvases do the same with 1920 and 120.
        StartRoutine("coMoveBG", coMoveBG(mode, mode_old, -1));
    }

    public void btnRight_Click()
    {
        if (mode == ModeCount - 1) return;
        FreezeButtons();
        ManagerSound.se.Play("Move");
        var mode_old = mode;
        mode = mode_old + 1;
        // With +1 the new mode comes in from the right: its street goes from +32 to 0 and the old
        // one from 0 to -32.
        StartRoutine("coMoveBG", coMoveBG(mode, mode_old, +1));
    }

    public void btnGo_Click()
    {
        FreezeButtons();
        // The credit and the mode it pays for are saved together.
        if (!Utility.SavedBatch(SpendAndSaveMode))
        {
            // Go is greyed whenever the wallet is empty; should a press come anyway, the scene stays usable.
            for (var i = 0; i < ModeCount; i++) btnGo[i].Interactable = false;
            // No routine starts on this path, so the buttons frozen above have to be given back
            // here.
            EnableAllButtons();
            return;
        }
        btnTemp = btnGo[mode];
        StartRoutine("coFadeOut", coFadeOut("Main"));
    }

    /// <summary>
    /// Runs inside SavedBatch. The spend comes first, so a refused one leaves the saved mode
    /// untouched. The carousel itself saves nothing; a mode is remembered only once Go has paid for
    /// it.
    /// </summary>
    private bool SpendAndSaveMode()
    {
        if (!CreditWallet.TrySpend()) return false;
        Utility.SavedSetInt("mode", mode);
        return true;
    }

    public IEnumerator<Wait> coFadeIn()
    {
        var wipe = MenuFades.WipeIn(fdeBlack);
        while (wipe.MoveNext()) yield return wipe.Current;
        // Runs after the last wipe step. The buttons already work during the wipe, so a fade-out
        // may be under way by now, which the check looks for itself.
        CheckLoginBonus();
    }

    public IEnumerator<Wait> coFadeOut(string SceneName)
    {
        ManagerSound.se.Play(SceneName is "Main" or "Countdown" ? "Start" : "Damage");
        var inner = MenuFades.BlinkWipeOut(btnTemp, fdeBlack);
        while (inner.MoveNext()) yield return inner.Current;
        // "Countdown" is no scene load here: it marks the video button. The scene stays at black
        // until the video or the failure dialog ends in coCreditRecovery, which fades back in.
        if (SceneName == "Countdown") PlayVideoOrFail();
        else World.Scenes.Load(SceneName);
    }

    private static void SetX(GameObject o, float x)
    {
        // This is a copy of the position, so the changed vector has to be written back.
        var p = o.Transform.LocalPosition;
        o.Transform.LocalPosition = p with { X = x };
    }

    /// <summary>
    /// Moves relative to the current position, so the slide's result depends on where SetX last
    /// placed the object.
    /// </summary>
    private static void MoveX(GameObject o, float d)
    {
        var p = o.Transform.LocalPosition;
        o.Transform.LocalPosition = p with { X = p.X + d };
    }
}
