/*
 * Shows the best score and leads on to the select, ranking or instruction scene. Awake wires the
 * three buttons, and Start decides from ManagerGame.FlagFirstBoot whether to wipe in. Update turns
 * keys into presses of the same buttons, so keys and taps share one path: lock the buttons,
 * remember the pressed one in btnTemp, then blink, wipe and load in coFade. The back key opens a
 * dialog instead of leaving.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Platform;

namespace Zelvaro.Game.Menus;

/// <summary>The title screen: best score, the ways on, the privacy page and the back-key dialog.</summary>
public sealed class SceneTitle : Component
{
    public Button btnPlay = null!;
    public Button btnRanking = null!;
    public Button btnInstruction = null!;
    public Button? btnTemp;
    public Text txtHiscore = null!;
    public Fade fdeBlack = null!;
    private bool dialogWasOpen;

    public override void Awake()
    {
        var canvas = World.Find("Canvas") ?? throw new InvalidOperationException("the title has no Canvas");
        btnPlay = MenuLookup.Widget<Button>(canvas, "btnPlay");
        btnRanking = MenuLookup.Widget<Button>(canvas, "btnRanking");
        btnInstruction = MenuLookup.Widget<Button>(canvas, "btnInstruction");
        txtHiscore = MenuLookup.Widget<Text>(canvas, "txtHiscore");
        fdeBlack = MenuLookup.Widget<Fade>(canvas, "fdeBlack");
        btnPlay.Click += btnPlay_Click;
        btnRanking.Click += btnRanking_Click;
        btnInstruction.Click += btnInstruction_Click;
    }

    public override void Start()
    {
        txtHiscore.Value = Utility.SavedGetInt("hiscore").ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The first title of a launch and a back-key jump show at once; a fade-out elsewhere wipes in.
        if (!ManagerGame.FlagFirstBoot) StartRoutine("coFadeIn", coFadeIn());
        // Cleared only after the test above, so the next title wipes in unless a back-key jump
        // sets the flag again.
        ManagerGame.FlagFirstBoot = false;
    }

    public override void Update()
    {
        var dialogs = Services.Current.Dialogs;
        if (DialogGuard.Blocks(ref dialogWasOpen)) return; // the key that answers a dialog does nothing more
        var input = World.Input;
        // Each key branch returns, so one frame gives at most one action; Enter wins over the
        // ranking and instruction keys, and those over the back key.
        if (input.GetKeyDown(Key.Enter))
        {
            btnPlay.Press();
            return;
        }
        if (ChoiceKeys.Down(input, ChoiceKeys.Ranking, Key.Left))
        {
            btnRanking.Press();
            return;
        }
        if (ChoiceKeys.Down(input, ChoiceKeys.HowToPlay, Key.Right))
        {
            btnInstruction.Press();
            return;
        }
        if (!World.Input.BackKeyDown) return;
        var ja = World.Platform.IsJapanese;
        dialogs.Show("", ja ? "ゲームを終了しますか？" : "Is the game over?",
            ja ? ["いいえ", "はい"] : ["No", "Yes"], OnBackKeyAnswer);
        // Blocks stored false earlier in this frame, before the dialog opened. Without this line,
        // a dialog closed again before the next Update would go unnoticed and its key would reach
        // the scene.
        dialogWasOpen = true;
    }

    private void OnBackKeyAnswer(string caption)
    {
        // The answer arrives as the button's text, so these words must stay equal to the captions
        // passed to Show. Any other caption leaves the title as it is.
        if (caption is "はい" or "Yes") World.Platform.Minimize();
    }

    /// <summary>
    /// Nothing in this class unlocks them again: each caller goes on to coFade, which ends by
    /// loading another scene.
    /// </summary>
    private void LockButtons()
    {
        btnPlay.Enabled = false;
        btnRanking.Enabled = false;
        btnInstruction.Enabled = false;
    }

    public void btnPlay_Click()
    {
        LockButtons();
        btnTemp = btnPlay;
        StartRoutine("coFade", coFade("Select"));
    }

    public void btnRanking_Click()
    {
        LockButtons();
        btnTemp = btnRanking;
        // The target is chosen at the press, before the blink: without a saved "objectid" the way
        // leads to the name scene, otherwise straight to the ranking.
        StartRoutine("coFade", coFade(Utility.SavedGetString("objectid").Length == 0 ? "Name" : "Ranking"));
    }

    public void btnInstruction_Click()
    {
        LockButtons();
        btnTemp = btnInstruction;
        StartRoutine("coFade", coFade("Instruction"));
    }

    public void btnPrivacyPoricy_Click()
    {
        var privacy = PrivacyButton();
        // Greyed for one second, until DelayPrivacyPoricy runs, so quick repeated presses do not
        // open the page several times.
        if (privacy != null) privacy.Interactable = false;
        World.Platform.OpenUrl(Services.Current.Settings.PrivacyPolicyUrl);
        StartRoutine("DelayPrivacyPoricy", AfterSeconds(1f));
    }

    public void DelayPrivacyPoricy()
    {
        // Looked up afresh rather than kept from the click, and skipped when the lookup gives
        // null.
        var privacy = PrivacyButton();
        if (privacy != null) privacy.Interactable = true;
    }

    private Button? PrivacyButton() => World.Find("btnPrivacyPoricy")?.GetComponent<Button>();

    private IEnumerator<Wait> AfterSeconds(float seconds)
    {
        yield return Wait.For(seconds);
        DelayPrivacyPoricy();
    }

    public IEnumerator<Wait> coFadeIn() => MenuFades.WipeIn(fdeBlack);

    public IEnumerator<Wait> coFade(string SceneName)
    {
        ManagerSound.se.Play("Start");
        // Ten blinks of 0.16 s and six wipe steps of 0.02 s add up to about 1.7 s before the load.
        var inner = MenuFades.BlinkWipeOut(btnTemp, fdeBlack);
        while (inner.MoveNext()) yield return inner.Current;
        World.Scenes.Load(SceneName);
    }
}
