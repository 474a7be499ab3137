using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Menus;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Platform;

namespace Zelvaro.Game.Ranking;

/// <summary>
/// The ranking board: the all-time and today boards seven rows a page, paging, the own page, the way to the
/// name registration and back to the title. Store completions change the widgets only while the scene shows.
/// </summary>
public sealed partial class SceneRanking : Component
{
    public const int RowCount = 7;
    public const string LoadErrorText = "LOAD ERROR\n\n\nPLEASE TRY AGAIN LATER\n";
    public const string NotFoundText = "NOT FOUND";
    public const string LoadingText = "LOADING...";
    /// <summary>How long a load runs before the board says it is loading.</summary>
    public const float LoadingDelay = 0.5f;
    /// <summary>The own rows: plainly red, and light enough to read on the dark board (over 4.5:1).</summary>
    public static readonly Rgba OwnRow = new(255, 84, 72);

    public string CLOUD_CLASS_NAME = "Ranking";
    public Button btnAll = null!;
    public Button btnToday = null!;
    public Button btnClose = null!;
    public Button btnLeft = null!;
    public Button btnRight = null!;
    public Button btnMyPosition = null!;
    public Button btnEdit = null!;
    public Button? btnTemp;
    public Text[] txtRank = new Text[RowCount];
    public Text[] txtName = new Text[RowCount];
    public Text[] txtScore = new Text[RowCount];
    public Text txtError = null!;
    /// <summary>A quiet sign that a page is on its way, once a load takes longer than <see cref="LoadingDelay"/>.</summary>
    public Text txtLoading = null!;
    public Fade fdeBlack = null!;
    public int score;
    public string scoredate = "";
    public DateTime checkdate;
    public bool find_self;
    public string typeName = "hiscore";
    public int cursor;
    public bool FlagStart = true;

    /// <summary>Set by a failed load: only Close works until the scene is left, whatever completes later.</summary>
    private bool inError;

    public override void Awake()
    {
        var canvas = World.Find("Canvas") ?? throw new InvalidOperationException("the board has no Canvas");
        btnAll = MenuLookup.Widget<Button>(canvas, "btnAll");
        btnToday = MenuLookup.Widget<Button>(canvas, "btnToday");
        btnClose = MenuLookup.Widget<Button>(canvas, "btnClose");
        btnLeft = MenuLookup.Widget<Button>(canvas, "btnLeft");
        btnRight = MenuLookup.Widget<Button>(canvas, "btnRight");
        btnMyPosition = MenuLookup.Widget<Button>(canvas, "btnMyPosition");
        btnEdit = MenuLookup.Widget<Button>(canvas, "btnEdit");
        for (var i = 0; i < RowCount; i++)
        {
            txtRank[i] = MenuLookup.Widget<Text>(canvas, "txtRank" + i);
            txtName[i] = MenuLookup.Widget<Text>(canvas, "txtName" + i);
            txtScore[i] = MenuLookup.Widget<Text>(canvas, "txtScore" + i);
        }
        txtError = MenuLookup.Widget<Text>(canvas, "txtError");
        txtLoading = MenuLookup.Widget<Text>(canvas, "txtLoading");
        txtLoading.GameObject.SetActive(false);
        fdeBlack = MenuLookup.Widget<Fade>(canvas, "fdeBlack");
        ClearRows();
        btnAll.Click += btnAll_Click;
        btnToday.Click += btnToday_Click;
        btnClose.Click += btnClose_Click;
        btnLeft.Click += btnLeft_Click;
        btnRight.Click += btnRight_Click;
        btnMyPosition.Click += btnMyPosition_Click;
        btnEdit.Click += btnEdit_Click;

        SetErrorMessage(0);
        SetActiveObjects(true);
        RankingRecord.Landed = false;
        Retry();
        btnAll_Click();
        StartRoutine("coFadeIn", coFadeIn());
    }

    /// <summary>The back key, and the desktop keys, each through its button's own handler.</summary>
    public override void Update()
    {
        if (MenuFades.BackToTitle(World)) return;
        // The name scene's save failed after it had gone on to this board.
        if (RankingRecord.FailedAfterLeaving && Showing)
        {
            RankingRecord.FailedAfterLeaving = false;
            ErrorState();
        }
        // Or it was confirmed after this board asked for its page.
        if (RankingRecord.Landed && Showing)
        {
            RankingRecord.Landed = false;
            SaveLanded();
        }
        var input = World.Input;
        if (input.GetKeyDown(Key.Left)) btnLeft.Press();
        else if (input.GetKeyDown(Key.Right)) btnRight.Press();
        else if (input.GetKeyDown(Key.A) || input.GetKeyDown(Key.Up)) btnAll.Press();
        else if (input.GetKeyDown(Key.T) || input.GetKeyDown(Key.Down)) btnToday.Press();
        else if (input.GetKeyDown(Key.M) || input.GetKeyDown(Key.Enter)) btnMyPosition.Press();
        else if (input.GetKeyDown(Key.E)) btnEdit.Press();
        else if (input.GetKeyDown(Key.C)) btnClose.Press();
    }

    /// <summary>False once the scene has been left: a late completion then changes no widget.</summary>
    private bool Showing => !GameObject.IsDestroyed && !inError;

    public void SetActiveObjects(bool FlagActive)
    {
        btnAll.GameObject.SetActive(FlagActive);
        btnToday.GameObject.SetActive(FlagActive);
        for (var i = 0; i < RowCount; i++)
        {
            txtRank[i].GameObject.SetActive(FlagActive);
            txtName[i].GameObject.SetActive(FlagActive);
            txtScore[i].GameObject.SetActive(FlagActive);
        }
        btnLeft.GameObject.SetActive(FlagActive);
        btnRight.GameObject.SetActive(FlagActive);
        btnMyPosition.GameObject.SetActive(FlagActive);
        btnEdit.GameObject.SetActive(FlagActive);
        txtError.GameObject.SetActive(!FlagActive);
    }

    public void SetErrorMessage(int error_no)
    {
        switch (error_no)
        {
            case 100:
                txtError.Value = LoadErrorText;
                txtError.Color = Rgba.Red;
                break;
            case 200:
                txtError.Value = NotFoundText;
                txtError.Color = Rgba.White;
                break;
            default:
                txtError.Value = "";
                break;
        }
    }

    /// <summary>A failed count, find or retry: the red load error, and only Close.</summary>
    private void ErrorState()
    {
        inError = true;
        EndLoading();
        SetErrorMessage(100);
        SetActiveObjects(false);
        btnClose.Enabled = true;
    }

    public const string OutdatedText = "PLEASE UPDATE THE GAME\n\n\nTHE RANKING SERVER PLAYS NEWER RULES\n";
    public const string OutdatedTextJa = "ゲームを更新してください\n\n\nランキングサーバーのルールが\n新しくなっています\n";

    /// <summary>
    /// The server plays other rules than this game: in the board's place, that the game must be updated (Japanese
    /// when the system's language is), and only Close, as after a load error.
    /// </summary>
    private void OutdatedState()
    {
        inError = true;
        txtError.Value = World.Platform.IsJapanese ? OutdatedTextJa : OutdatedText;
        txtError.Color = Rgba.Red;
        SetActiveObjects(false);
        btnClose.Enabled = true;
    }

    public void btnClose_Click() => Leave(btnClose, "Title");

    public void btnEdit_Click() => Leave(btnEdit, "Name");

    private void Leave(Button pressed, string scene)
    {
        btnClose.Enabled = false;
        btnEdit.Enabled = false;
        DisableInteractable(btnAll, btnToday, btnLeft, btnRight, btnMyPosition);
        btnTemp = pressed;
        StartRoutine("coFadeOut", coFadeOut(scene));
    }

    private static void DisableInteractable(params Button[] buttons)
    {
        foreach (var b in buttons)
            if (b.Interactable) b.Enabled = false;
    }

    private static void EnableInteractable(params Button[] buttons)
    {
        foreach (var b in buttons)
            if (b.Interactable) b.Enabled = true;
    }

    private void ClearRows()
    {
        for (var i = 0; i < RowCount; i++)
        {
            txtRank[i].Value = "";
            txtName[i].Value = "";
            txtScore[i].Value = "";
        }
    }

    /// <summary>A load begins: the sign shows if it is still under way after <see cref="LoadingDelay"/>.</summary>
    private void BeginLoading()
    {
        loading = true;
        StopRoutine("coLoading");
        StartRoutine("coLoading", coLoading());
    }

    private void EndLoading()
    {
        loading = false;
        StopRoutine("coLoading");
        txtLoading.GameObject.SetActive(false);
    }

    private IEnumerator<Wait> coLoading()
    {
        yield return Wait.For(LoadingDelay);
        if (Showing) txtLoading.GameObject.SetActive(true);
    }

    public IEnumerator<Wait> coFadeIn() => MenuFades.WipeIn(fdeBlack);

    public IEnumerator<Wait> coFadeOut(string SceneName)
    {
        ManagerSound.se.Play(SceneName == "Name" ? "Start" : "Damage");
        var inner = MenuFades.BlinkWipeOut(btnTemp, fdeBlack);
        while (inner.MoveNext()) yield return inner.Current;
        World.Scenes.Load(SceneName);
    }
}
