using Zelvaro.Engine;
using Zelvaro.Game.Bout;
using Zelvaro.Game.Menus;
using Zelvaro.Game.Scenes;

namespace Zelvaro.Bench;

/// <summary>
/// Plays the whole game as a restless player would: it leads on through every scene (a target mode per round),
/// plays each bout with the scripted player or by random presses, and throws in the video, share, pause, view,
/// instructions and back key at random. It answers dialogs and raises the video's callbacks itself.
/// </summary>
internal sealed class SoakPlayer(SoakGame game, int seed)
{
    private readonly Random rng = new(seed);
    private readonly List<Key> released = new();
    private readonly List<Button> heldButtons = new();
    private double nextAct;
    private double dialogAnswerAt = -1;
    private int videoPlays;
    private double videoEndsAt = -1;
    private bool videoFails;
    private SceneMain? bout;
    private AutoPlayer? scripted;
    private double pauseEndsAt = -1;

    /// <summary>The mode this round is to play; set by the soak at each new round.</summary>
    public int TargetMode { get; set; }

    /// <summary>What was thrown in: videos played, shares, pauses, view presses, back-key presses in bouts.</summary>
    public int Videos => videoPlays;
    public int Shares { get; private set; }
    public int Pauses { get; private set; }
    public int Views { get; private set; }
    public int BackKeys { get; private set; }

    /// <summary>The bout has gone on long enough: stop pressing, so that the next bottle knocks him out.</summary>
    public bool GiveUp { get; set; }

    private World World => game.World;
    private double Now => World.Time.UnscaledTime;

    /// <summary>Decides this frame's presses (before the frame runs).</summary>
    public void BeforeFrame()
    {
        if (game.Dialogs.IsOpen)
        {
            AnswerDialog();
            return;
        }
        dialogAnswerAt = -1;
        DriveVideo();
        if (Now < nextAct) return;
        switch (World.Scenes.ActiveScene)
        {
            case GameScenes.Title: Title(); break;
            case GameScenes.Select: Select(); break;
            case GameScenes.Main: Main(); break;
            default: Later(0.5, 3); Press(Key.Escape); break; // instructions, ranking, name: back to the title
        }
    }

    /// <summary>Lets go of this frame's keys and the held action buttons (after the frame ran).</summary>
    public void AfterFrame()
    {
        foreach (var k in released) World.Input.ReleaseKey(k);
        released.Clear();
        if (heldButtons.Count > 0 && rng.Next(4) == 0)
        {
            foreach (var b in heldButtons) b.SendPointerUp(true);
            heldButtons.Clear();
        }
    }

    /// <summary>A new scene: forget what belonged to the old one.</summary>
    public void SceneChanged()
    {
        bout = null;
        scripted = null;
        GiveUp = false;
        heldButtons.Clear();
        pauseEndsAt = -1;
        Later(0.05, 0.6);
    }

    private void Later(double min, double max) => nextAct = Now + min + rng.NextDouble() * (max - min);

    private void Press(Key k)
    {
        World.Input.PressKey(k);
        released.Add(k);
    }

    private void AnswerDialog()
    {
        var d = game.Dialogs.Current!;
        if (dialogAnswerAt < 0)
        {
            // Mostly a quick answer, now and then a long look (the bout must wait for it).
            dialogAnswerAt = Now + (rng.Next(10) == 0 ? 8 : 0.1 + rng.NextDouble() * 1.5);
            return;
        }
        if (Now < dialogAnswerAt) return;
        dialogAnswerAt = -1;
        var buttons = d.Buttons;
        // The back key's question: mostly "No", so bouts go on.
        var caption = buttons.Count == 2 && buttons[0] is "No" && rng.Next(10) != 0 ? "No" : buttons[rng.Next(buttons.Count)];
        game.Dialogs.Answer(caption);
        game.Dialogs.History.Clear(); // the test double keeps every dialog, and with it its scene
    }

    /// <summary>Raises the video's callbacks: watched to the end, or broken off part-way.</summary>
    private void DriveVideo()
    {
        if (game.Video.PlayCount != videoPlays)
        {
            videoPlays = game.Video.PlayCount;
            videoFails = rng.Next(8) == 0;
            videoEndsAt = Now + 1 + rng.NextDouble() * 4;
            game.Video.RaiseStarted();
            return;
        }
        if (videoEndsAt < 0 || Now < videoEndsAt) return;
        videoEndsAt = -1;
        if (videoFails) game.Video.RaiseFailed();
        else game.Video.RaiseFinished();
        game.Video.RaiseClosed();
    }

    private void Title()
    {
        var t = World.Find("SceneTitle")?.GetComponent<SceneTitle>();
        if (t == null) return;
        Later(0.3, 2);
        var roll = rng.Next(100);
        if (roll < 4) t.btnInstruction.Press();
        else if (roll < 7) t.btnRanking.Press();
        else if (roll < 9) Press(Key.Escape);
        else if (roll < 50) Press(Key.Enter);
        else t.btnPlay.Press();
    }

    private void Select()
    {
        var s = World.Find("SceneSelect")?.GetComponent<SceneSelect>();
        if (s == null) return;
        Later(0.2, 1.2);
        game.Video.IsReady = rng.Next(10) != 0;
        var roll = rng.Next(100);
        if (CreditWallet.Credit == 0 || roll < 6) s.btnMovie[s.mode].Press();
        else if (roll < 8) s.btnClose[s.mode].Press();
        else if (roll < 12) Press(rng.Next(2) == 0 ? Key.Left : Key.Right);
        else if (s.mode < TargetMode) Press(Key.Right);
        else if (s.mode > TargetMode) Press(Key.Left);
        else if (roll < 60) Press(Key.Enter);
        else s.btnGo[s.mode].Press();
    }

    private void Main()
    {
        var m = bout ??= World.Find("SceneMain")?.GetComponent<SceneMain>();
        if (m == null) return;
        if (m.FlagPopupEnable) Ending(m);
        else if (m.FlagStart && m.FlagLife && !GiveUp) Playing(m);
    }

    private void Playing(SceneMain m)
    {
        if (pauseEndsAt >= 0)
        {
            if (Now < pauseEndsAt) return;
            pauseEndsAt = -1;
            m.btnPause.Press();
            return;
        }
        scripted ??= rng.Next(3) == 0 ? null : new AutoPlayer(m, invincible: false);
        var roll = rng.Next(2000);
        if (roll < 3)
        {
            m.btnPause.Press();
            Pauses++;
            pauseEndsAt = Now + 0.3 + rng.NextDouble() * 4;
        }
        else if (roll < 6)
        {
            (rng.Next(2) == 0 ? m.btn2D : m.btn3D).Press();
            Views++;
        }
        else if (roll < 8)
        {
            Press(Key.Escape);
            BackKeys++;
        }
        else if (scripted != null) scripted.Think();
        else if (roll < 200)
        {
            // Random presses: a button or a pair held for a few frames.
            var b = m.btnAction[rng.Next(m.btnAction.Length)];
            if (b.GameObject.ActiveInHierarchy)
            {
                b.SendPointerDown();
                heldButtons.Add(b);
            }
        }
    }

    private void Ending(SceneMain m)
    {
        Later(0.2, 1.5);
        var roll = rng.Next(100);
        game.Video.IsReady = rng.Next(10) != 0;
        if (m.PanelInstruction.ActiveSelf)
        {
            if (roll < 50) m.btnInstructionClose.Press();
            else Press(Key.Escape);
        }
        else if (roll < 5) m.btnMovie.Press();
        else if (roll < 9)
        {
            m.btnSNS.Press();
            Shares++;
        }
        else if (roll < 12) m.btnInstruction.Press();
        else if (roll < 14) Press(Key.Escape);
        else if (roll < 70 && CreditWallet.Credit > 0) Press(Key.Enter); // AGAIN
        else if (m.END.ActiveSelf && m.END.GetComponent<BoxCollider>() is { Enabled: true }) m.btnEnd_Click();
    }
}
