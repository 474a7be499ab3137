/*
 * Prepares the bout scene in two stages. Awake fills the object and widget fields by name and
 * attaches the button and video handlers; Start then reads the saved mode, begins the input
 * record, copies the tuning into the bout's fields and sets up the opening screen. Start uses the
 * fields Awake filled, so Awake has to complete first. The mode and level fields choose the table
 * rows that SetLevelParam and SetSpeed copy, and LevelUp runs both again after raising the level.
 */
using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Proof;
using Zelvaro.Game.Core;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Menus;
using Zelvaro.Game.Platform;

namespace Zelvaro.Game.Bout;

/// <summary>Lookups and wiring when the scene object is created; the set-up when the bout scene starts.</summary>
public sealed partial class SceneMain
{
    /// <summary>The six action buttons by index (0/1 high, 2/3 middle, 4/5 low; even on the -x side), for key bindings.</summary>
    public static readonly IReadOnlyList<string> ActionButtonNames =
        ["btnAction 0", "btnAction 1", "btnAction 2", "btnAction 3", "btnAction 4", "btnAction 5"];

    /// <summary>
    /// FindSceneObjects looks the pause button up by its own literal, so both texts must change
    /// together.
    /// </summary>
    public const string PauseButtonName = "btnPause";

    public override void Awake()
    {
        // Has to run first: WireHandlers subscribes to the buttons found here, and TellStreet
        // passes on Player, PlayerMesh, Bottle and Bomb.
        FindSceneObjects();
        FindLooks();
        WireHandlers();
        TellStreet();
    }

    /// <summary>
    /// Throws with the missing name, so a scene that lacks an object fails here and not later as a
    /// null reference.
    /// </summary>
    private static GameObject Root(World world, string name) =>
        world.Find(name) ?? throw new InvalidOperationException($"the Main scene has no '{name}'");

    private static GameObject Child(GameObject parent, string name) =>
        parent.FindDeep(name) ?? throw new InvalidOperationException($"'{parent.Name}' has no '{name}'");

    private static T Widget<T>(GameObject parent, string name) where T : class => Child(parent, name).GetRequired<T>();

    private void FindSceneObjects()
    {
        var w = World;
        var player = Root(w, "PLAYER");
        Player = Child(player, "Player");
        // The array's length decides how many objects are looked up, numbered from 0; lengthening
        // an array without adding its scene objects makes Child throw.
        for (var i = 0; i < PlayerMesh.Length; i++) PlayerMesh[i] = Child(player, "PlayerMesh " + i);
        for (var i = 0; i < PlayerHitbox.Length; i++) PlayerHitbox[i] = Child(player, "PlayerHitbox " + i);
        for (var i = 0; i < PlayerAttackbox.Length; i++) PlayerAttackbox[i] = Child(player, "PlayerAttackbox " + i);

        var bottle = Root(w, "BOTTLE");
        for (var i = 0; i < Bottle.Length; i++) Bottle[i] = Child(bottle, "Bottle " + i);
        var bomb = Root(w, "BOMB");
        for (var i = 0; i < Bomb.Length; i++) Bomb[i] = Child(bomb, "Bomb " + i);

        var bg = Root(w, "BG");
        YANE = Child(bg, "YANE");
        YANE2 = Child(bg, "YANE2");
        KANBAN = Child(bg, "KANBAN");
        COUNTER_01 = Child(bg, "counter_01");
        COUNTER_02_1 = Child(bg, "counter_02_1");
        COUNTER_02_10 = Child(bg, "counter_02_10");
        COUNTER_02_100 = Child(bg, "counter_02_100");
        COUNTER_03 = Child(bg, "counter_03");
        MESS = Child(bg, "MESS");
        AGAIN = Child(bg, "AGAIN");
        END = Child(bg, "END");
        // MADO hangs under the separate root "bg18", not under "BG" like the objects above.
        MADO = Child(Root(w, "bg18"), "MADO");

        var particle = Root(w, "PARTICLE");
        for (var i = 0; i < Particle.Length; i++) Particle[i] = Child(particle, "Particle " + i);
        for (var i = 0; i < ParticleSmall.Length; i++) ParticleSmall[i] = Child(particle, "ParticleSmall " + i);
        for (var i = 0; i < ParticleBomb.Length; i++) ParticleBomb[i] = Child(particle, "ParticleBomb " + i);

        var canvas = Root(w, "Canvas");
        btnPause = Widget<Button>(canvas, "btnPause");
        btnMovie = Widget<Button>(canvas, "btnMovie");
        btnSNS = Widget<Button>(canvas, "btnSNS");
        btnInstruction = Widget<Button>(canvas, "btnInstruction");
        btn2D = Widget<Button>(canvas, "btn2D");
        btn3D = Widget<Button>(canvas, "btn3D");
        for (var i = 0; i < btnAction.Length; i++) btnAction[i] = Widget<Button>(canvas, ActionButtonNames[i]);
        txtLevel = Widget<Text>(canvas, "txtLevel");
        txtScore = Widget<Text>(canvas, "txtScore");
        txtCredit = Widget<Text>(canvas, "txtCredit");
        imgFace = Widget<Image>(canvas, "imgFace");
        fdeBlack = Widget<Fade>(canvas, "fdeBlack");
        PanelCountdown = Child(canvas, "PanelCountdown");
        PanelInstruction = Child(canvas, "PanelInstruction");
        PanelReview = Child(canvas, "PanelReview");

        imgKnockdown = Widget<Image>(PanelCountdown, "imgKnockdown");
        imgStand = Widget<Image>(PanelCountdown, "imgStand");
        imgFrame = Widget<Image>(PanelCountdown, "imgFrame");
        txtCountdown = Widget<Text>(PanelCountdown, "txtCountdown");
        txtComplete = Widget<Text>(PanelCountdown, "txtComplete");
        // Searched under imgFrame, which must therefore be found first; these names have no space
        // before the number, unlike "Bottle 0".
        for (var i = 0; i < imgMeter.Length; i++) imgMeter[i] = Widget<Image>(imgFrame.GameObject, "imgMeter" + i);

        btnInstructionClose = Widget<Button>(PanelInstruction, "btnInstructionClose");

        btnReviewLate = Widget<Button>(PanelReview, "btnReviewLate");
        btnReviewYes = Widget<Button>(PanelReview, "btnReviewYes");
        btnReviewNo = Widget<Button>(PanelReview, "btnReviewNo");
        txtReviewTitle = Widget<Text>(PanelReview, "txtReviewTitle");
        txtReviewMessage = Widget<Text>(PanelReview, "txtReviewMessage");

        rewardMovie = Services.Current.Video;
    }

    private void WireHandlers()
    {
        // Goes through OnPauseButton, which records the input before calling btnPause_Click, so
        // that the replay contains the pause.
        btnPause.Click += OnPauseButton;
        btnSNS.Click += btnSNS_Click;
        btnInstruction.Click += btnInstruction_Click;
        btn2D.Click += btn2D_Click;
        btn3D.Click += btn3D_Click;
        btnInstructionClose.Click += btnInstructionClose_Click;
        btnMovie.Click += btnMovie_Click;
        for (var i = 0; i < btnAction.Length; i++)
        {
            // A copy for each pass: the lambdas capture variables, not values, and with i itself
            // every button would report btnAction.Length after the loop.
            var index = i;
            btnAction[i].PointerDown += () =>
            {
                // Recorded before it is acted on, under the same index the handler receives;
                // recorder stays null until StartRecording has run.
                recorder?.Record(BoutInput.Down(index));
                OnTouchDown(index);
            };
            // Only the low pair, 4 and 5, reports its release; for buttons 0 to 3 the press is the
            // whole input.
            if (i >= 4)
                btnAction[i].PointerUp += () =>
                {
                    recorder?.Record(BoutInput.Up(index));
                    OnTouchUp(index);
                };
            // Stays null for a button without an image.
            spAction[i] = btnAction[i].Image?.Sprite;
        }
        // A scene that went away leaves no handlers on the provider.
        rewardMovie.ClearHandlers();
        // Subscribed after ClearHandlers, which would otherwise remove these handlers too.
        rewardMovie.Prepared += onPrepareSuccess;
        rewardMovie.StartedPlaying += onStartPlaying;
        rewardMovie.FinishedPlaying += onFinishPlaying;
        rewardMovie.FailedPlaying += onFailedPlaying;
        rewardMovie.Closed += onCloseAd;
    }

    public override void Start()
    {
        // Read before everything else: the recorder is given the mode, and the level, speed, name
        // and bottle tables are indexed by it.
        mode = Utility.SavedGetInt("mode");
        // Seeds BoutRandom, so it must come before the bout's first draw.
        StartRecording();
        SetParameter();
        SetLevelParam();
        SetSpeed();
        ClearPlayerAction();
        Last_LR = 1;

        YANE.GetRequired<YANE>().SetMaterial(mode);
        YANE2.GetRequired<YANE>().SetMaterial(mode);
        KANBAN.GetRequired<KANBAN>().SetMaterial(mode == 4 ? 0 : 1);
        // Modes 0 to 3 keep the counter objects and hide MADO; higher modes do the reverse.
        if (mode <= 3)
        {
            MADO.SetActive(false);
        }
        else
        {
            COUNTER_01.SetActive(false);
            COUNTER_02_1.SetActive(false);
            COUNTER_02_10.SetActive(false);
            COUNTER_02_100.SetActive(false);
            COUNTER_03.SetActive(false);
        }

        ShowLevel();
        // SetScore stores the text that ShowScore prints, so the order matters.
        SetScore(0);
        ShowScore();
        ShowCredit(CreditWallet.Credit);
        // The bottle count is read from its table only for modes 0 to 3, the same ones that keep
        // the counters.
        if (mode <= 3)
        {
            bottleNum = ManagerGame.BottleNum[mode];
            ShowBottleNum();
        }

        AGAIN.SetActive(false);
        END.SetActive(false);
        btnMovie.GameObject.SetActive(false);
        btnSNS.GameObject.SetActive(false);
        btnInstruction.GameObject.SetActive(false);
        // Modes 0 and 2 play without the middle pair of buttons, indexes 2 and 3.
        if (mode is 0 or 2)
        {
            btnAction[2].GameObject.SetActive(false);
            btnAction[3].GameObject.SetActive(false);
        }

        // Any saved value other than 0 counts as 1, so a stored 5 gives view 1 and 1 - view stays
        // a valid index of 0 or 1. The button of the view in use is disabled.
        var view = Utility.SavedGetInt("view") != 0 ? 1 : 0;
        (view == 1 ? btn3D : btn2D).Interactable = false;
        var cam = World.Find("Main Camera");
        if (cam != null)
        {
            // The other view's pose: the opening sweep moves from there to the saved view.
            cam.Transform.LocalPosition = ViewPosition[1 - view];
            cam.Transform.LocalEulerAngles = ViewRotation[1 - view];
        }

        ManagerSound.bgm.Stop();
        ManagerSound.bgm.Play("Bgm");
        StartRoutine("coFadeIn", coFadeIn());
    }

    private void ShowCredit(int credit) => txtCredit.Value = CreditWallet.Display(credit);

    /// <summary>Sizes the body and attack boxes and the enemies' boxes from the tuning table.</summary>
    public void SetParameter()
    {
        var p = ManagerGame.Param;
        try
        {
            for (var i = 0; i < PlayerHitbox.Length; i++) PlayerHitbox[i].Transform.LocalScale = new Vector3(p[11], 1, 1);
            for (var i = 0; i < PlayerAttackbox.Length; i++)
            {
                var t = PlayerAttackbox[i].Transform;
                t.LocalScale = new Vector3(p[12], 1, 1);
                var s = i % 2 == 0 ? -1f : 1f;
                // Places the attack box beside the body box, even indexes on the -x side. With
                // p[11] = 2 and p[12] = 1 the offset is 1 + 0.5 = 1.5, so unit-wide boxes centred
                // on their origins just touch. Y and Z are kept.
                t.LocalPosition = t.LocalPosition with { X = s * (p[11] * 0.5f + p[12] * 0.5f) };
            }
            for (var i = 0; i < Bottle.Length; i++)
            {
                var t = Bottle[i].FindRequired("BottleHitbox").Transform;
                // Only width and height follow the table; the depth scale is kept.
                t.LocalScale = new Vector3(p[13] * 10, p[13] * 10, t.LocalScale.Z);
            }
            for (var i = 0; i < Bomb.Length; i++)
            {
                var t = Bomb[i].FindRequired("BombHitbox").Transform;
                t.LocalScale = new Vector3(p[18] * 10, p[18] * 10, t.LocalScale.Z);
            }
        }
        catch (InvalidOperationException)
        {
            // A scene without a box: the rest is left as it is and the bout never starts.
            FlagStart = false;
        }
    }

    /// <summary>Copies the current level's parameters.</summary>
    public void SetLevelParam()
    {
        // Needs the level table loaded and both mode and level already set.
        var l = ManagerGame.Level[mode, level];
        SOJOURNTIME = l.SojournTime;
        BOTTLE_SPEED_MIN = l.Bottle_Speed_Min;
        BOTTLE_SPEED_MAX = l.Bottle_Speed_Max;
        BOMB_SPEED_MIN = l.Bomb_Speed_Min;
        BOMB_SPEED_MAX = l.Bomb_Speed_Max;
        APPEARANCE_INTERVAL = l.AppearanceInterval;
        APPEARANCE_NUM = l.AppearanceNum;
        // The slots carry no names, so readers must keep to this order: 0 to 2 the colours, 3 and
        // 4 the single bombs, 5 to 7 the combinations.
        PERCENTAGE[0] = l.Percentage_Green;
        PERCENTAGE[1] = l.Percentage_Blue;
        PERCENTAGE[2] = l.Percentage_Red;
        PERCENTAGE[3] = l.Percentage_Bomb_High;
        PERCENTAGE[4] = l.Percentage_Bomb_Low;
        PERCENTAGE[5] = l.Percentage_Double;
        PERCENTAGE[6] = l.Percentage_BottleAndBombA;
        PERCENTAGE[7] = l.Percentage_BottleAndBombB;
        CHECKMATE_TIME = l.CheckmateTime;
    }

    /// <summary>Copies the mode's speed row.</summary>
    public void SetSpeed()
    {
        for (var i = 0; i < SPEED.Length; i++) SPEED[i] = ManagerGame.Speed[mode, i];
    }

    /// <summary>The label shows the mode's name, never the level number.</summary>
    public void ShowLevel() => txtLevel.Value = ManagerGame.ModeNames[mode];

    /// <summary>One level up (19 is the last) and its parameters copied.</summary>
    public void LevelUp()
    {
        // Stops at 19 so that the lookup in SetLevelParam stays on the last level; a further call
        // copies level 19 again.
        if (level < 19) level++;
        // The speed row depends on the mode alone, so a higher level does not select other speeds.
        SetSpeed();
        SetLevelParam();
    }
}
