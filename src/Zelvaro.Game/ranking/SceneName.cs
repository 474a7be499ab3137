using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Menus;
using Zelvaro.Game.Objects;
using Zelvaro.Game.Platform;

namespace Zelvaro.Game.Ranking;

/// <summary>
/// The name registration: an on-screen keyboard of 0-9 and A-Z, a check that no record holds the name, then the
/// creation of the player's record (first registration) or its rename, and on to the board without waiting.
/// </summary>
public sealed class SceneName : Component
{
    public const int KeyCount = 36;
    public const int MaxLength = 8;
    public static readonly Rgba Orange = new(255, 128, 0);
    public static readonly Rgba Green = new(0, 255, 0);

    public string CLOUD_CLASS_NAME = "Ranking";
    public Button btnOk = null!;
    public Button btnClose = null!;
    public Button btnKeyBS = null!;
    public Button[] btnKey = new Button[KeyCount];
    public Button? btnTemp;
    public Text txtMessage = null!;
    public Text txtName = null!;
    public Text txtError = null!;
    /// <summary>How many of the eight characters the name uses ("3/8"); red for a moment when a key is refused.</summary>
    public Text txtCount = null!;
    public Image imgFrame = null!;
    public Fade fdeBlack = null!;
    public int mode;

    /// <summary>The character key number <paramref name="k"/> types: 0-9, then A-Z.</summary>
    public static char KeyChar(int k) => k < 10 ? (char)('0' + k) : (char)('A' + k - 10);

    public override void Awake()
    {
        var canvas = World.Find("Canvas") ?? throw new InvalidOperationException("the name scene has no Canvas");
        btnOk = MenuLookup.Widget<Button>(canvas, "btnOk");
        btnClose = MenuLookup.Widget<Button>(canvas, "btnClose");
        btnKeyBS = MenuLookup.Widget<Button>(canvas, "btnKeyBS");
        for (var k = 0; k < KeyCount; k++)
        {
            btnKey[k] = MenuLookup.Widget<Button>(canvas, "btnKey" + k);
            var index = k;
            btnKey[k].Click += () => btnKey_Click(index);
        }
        txtMessage = MenuLookup.Widget<Text>(canvas, "txtMessage");
        txtName = MenuLookup.Widget<Text>(canvas, "txtName");
        txtError = MenuLookup.Widget<Text>(canvas, "txtError");
        txtCount = MenuLookup.Widget<Text>(canvas, "txtCount");
        countColor = txtCount.Color;
        imgFrame = MenuLookup.Widget<Image>(canvas, "imgFrame");
        fdeBlack = MenuLookup.Widget<Fade>(canvas, "fdeBlack");
        btnOk.Click += btnOk_Click;
        btnClose.Click += btnClose_Click;
        btnKeyBS.Click += btnKeyBS_Click;

        mode = Utility.SavedGetString("objectid").Length > 0 ? 1 : 0;
        SetErrorMessage(0);
        SetMessage(mode);
        if (mode == 1)
        {
            txtName.Value = Utility.SavedGetString("name");
            btnOk.Interactable = true;
        }
        else
        {
            txtName.Value = "";
            btnOk.Interactable = false;
        }
        ShowCount();
        SetActiveObjects(true);
        StartRoutine("coFadeIn", MenuFades.WipeIn(fdeBlack));
    }

    private Rgba countColor;

    private void ShowCount() => txtCount.Value = txtName.Value.Length + "/" + MaxLength;

    /// <summary>A key refused on a full name: the count turns red and the name shakes a moment (seen without sound).</summary>
    private IEnumerator<Wait> coRefused()
    {
        var name = txtName.Transform;
        var frame = imgFrame.Transform;
        var home = name.LocalPosition;
        var frameHome = frame.LocalPosition;
        txtCount.Color = Rgba.Red;
        float[] shake = [14, -14, 10, -10, 5, 0];
        foreach (var dx in shake)
        {
            name.LocalPosition = home + new System.Numerics.Vector3(dx, 0, 0);
            frame.LocalPosition = frameHome + new System.Numerics.Vector3(dx, 0, 0);
            yield return Wait.For(0.04f);
        }
        yield return Wait.For(0.25f);
        txtCount.Color = countColor;
    }

    /// <summary>
    /// The back key; on the desktop letters and digits type, Backspace deletes, Enter is OK, each in the order the
    /// keys went down: "A1" typed fast reaches one step, and still types A before 1.
    /// </summary>
    public override void Update()
    {
        if (MenuFades.BackToTitle(World)) return;
        var keys = World.Input.KeysDown;
        for (var i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            if (k == Key.Enter) btnOk.Press();
            else if (k == Key.Backspace) btnKeyBS.Press();
            else if (k is >= Key.D0 and <= Key.D9) btnKey[k - Key.D0].Press();
            else if (k is >= Key.A and <= Key.Z) btnKey[10 + (k - Key.A)].Press();
        }
    }

    public void SetMessage(int type)
    {
        switch (type)
        {
            case 0:
            case 1:
                txtMessage.Value = type == 0 ? "ENTER YOUR NAME" : "EDIT YOUR NAME";
                txtMessage.Color = Green;
                txtName.Color = Rgba.White;
                break;
            case 2:
                txtMessage.Value = "THAT NAME IS ALREADY TAKEN";
                txtMessage.Color = Orange;
                txtName.Color = Rgba.Red;
                break;
        }
    }

    public void SetErrorMessage(int error_no)
    {
        if (error_no == 100)
        {
            txtError.Value = SceneRanking.LoadErrorText;
            txtError.Color = Rgba.Red;
        }
        else txtError.Value = "";
    }

    public void SetActiveObjects(bool FlagActive)
    {
        txtMessage.GameObject.SetActive(FlagActive);
        imgFrame.GameObject.SetActive(FlagActive);
        txtName.GameObject.SetActive(FlagActive);
        txtCount.GameObject.SetActive(FlagActive);
        foreach (var k in btnKey) k.GameObject.SetActive(FlagActive);
        btnKeyBS.GameObject.SetActive(FlagActive);
        btnOk.GameObject.SetActive(FlagActive);
        txtError.GameObject.SetActive(!FlagActive);
    }

    public void btnKey_Click(int index)
    {
        ManagerSound.se.Play("Damage");
        if (txtName.Value.Length > MaxLength - 1)
        {
            if (!IsRoutineRunning("coRefused")) StartRoutine("coRefused", coRefused());
            return;
        }
        txtName.Value += KeyChar(index);
        ShowCount();
        btnOk.Interactable = true;
        SetMessage(mode);
    }

    public void btnKeyBS_Click()
    {
        ManagerSound.se.Play("Enemy_hit");
        if (txtName.Value.Length == 0) return;
        txtName.Value = txtName.Value[..^1];
        ShowCount();
        btnOk.Interactable = txtName.Value.Length > 0;
        SetMessage(mode);
    }

    public void btnOk_Click()
    {
        SetInputs(false);
        if (txtName.Value.Length > MaxLength) txtName.Value = txtName.Value[..MaxLength];
        ChangeName();
    }

    public void ChangeName()
    {
        // The registration's own copy: the completions below never read the widget.
        var entered = txtName.Value;
        if (entered == Utility.SavedGetString("name"))
        {
            btnTemp = btnOk;
            StartRoutine("coFadeOut", coFadeOut("Ranking"));
            return;
        }
        // A registration of this name that got no answer may have made the record the check would find:
        // asked again with its key, the store answers that record, or refuses a name another holds.
        if (mode == 0 && Registration.AsksAgainFor(entered))
        {
            Save(entered);
            return;
        }
        var check = new CloudQuery(CLOUD_CLASS_NAME).WhereEqualTo("name", entered);
        Services.Current.Cloud.Find(check, (found, error) =>
        {
            if (GameObject.IsDestroyed) return;
            if (error != null)
            {
                ErrorState();
                return;
            }
            if (found.Count > 0)
            {
                ManagerSound.se.Play("Damage");
                SetInputs(true);
                SetMessage(2);
                return;
            }
            Save(entered);
        });
    }

    /// <summary>Sends the creation or rename and leaves for the board at once, whatever its outcome.</summary>
    private void Save(string entered)
    {
        RankingRecord.FailedAfterLeaving = false;
        if (mode == 0) new Registration(CLOUD_CLASS_NAME, WriteFailed, NameTaken).Start(entered);
        else
        {
            Services.Current.Cloud.Save(RankingRecord.Rename(CLOUD_CLASS_NAME, entered), error =>
            {
                if (error == null) RankingRecord.SaveRename(entered);
                else WriteFailed();
            });
        }
        if (GameObject.IsDestroyed || txtError.GameObject.ActiveSelf) return; // failed at once (nothing could be saved)
        btnTemp = btnOk;
        StartRoutine("coFadeOut", coFadeOut("Ranking"));
    }

    /// <summary>
    /// A save the store did not take: shown here while the scene is up (it then stays, instead of going on to
    /// the board as if the name had been kept), else by the board that followed.
    /// </summary>
    private void WriteFailed()
    {
        if (!StayForAnswer()) return;
        ErrorState();
    }

    /// <summary>A name asked for again without the check, which another record holds: as the check would have said.</summary>
    private void NameTaken()
    {
        if (!StayForAnswer()) return;
        ManagerSound.se.Play("Damage");
        SetInputs(true);
        SetMessage(2);
    }

    /// <summary>Stops the way to the board; false when the scene has gone, and the board is told instead.</summary>
    private bool StayForAnswer()
    {
        if (GameObject.IsDestroyed || World.Scenes.PendingLoad != null)
        {
            RankingRecord.FailedAfterLeaving = true;
            return false;
        }
        StopRoutine("coFadeOut");
        if (btnTemp?.Image is { } image) image.Enabled = true;
        fdeBlack.ShowFade(0);
        return true;
    }

    /// <summary>A failed check or save: the red load error and Close, which now leads to the title.</summary>
    private void ErrorState()
    {
        ManagerSound.se.Play("Damage");
        SetErrorMessage(100);
        SetActiveObjects(false);
        btnClose.Enabled = true;
        mode = 0;
    }

    public void btnClose_Click()
    {
        // An interactable OK is disabled; a greyed one keeps its greyed look.
        btnOk.Enabled = !btnOk.Interactable;
        btnClose.Enabled = false;
        btnKeyBS.Enabled = false;
        foreach (var k in btnKey) k.Enabled = false;
        btnTemp = btnClose;
        StartRoutine("coFadeOut", coFadeOut(mode == 1 ? "Ranking" : "Title"));
    }

    private void SetInputs(bool on)
    {
        btnOk.Enabled = on;
        btnClose.Enabled = on;
        btnKeyBS.Enabled = on;
        foreach (var k in btnKey) k.Enabled = on;
    }

    public IEnumerator<Wait> coFadeOut(string SceneName)
    {
        ManagerSound.se.Play(btnTemp == btnOk ? "Start" : "Damage");
        var inner = MenuFades.BlinkWipeOut(btnTemp, fdeBlack);
        while (inner.MoveNext()) yield return inner.Current;
        World.Scenes.Load(SceneName);
    }
}
