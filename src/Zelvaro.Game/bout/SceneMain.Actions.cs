using Zelvaro.Engine;
using Zelvaro.Game.Core;

namespace Zelvaro.Game.Bout;

/// <summary>
/// The action buttons: the pair window that decides a move from one or two presses, the lock-out,
/// the two-slot move queue and the per-frame dispatch that starts moves and switches the attack boxes.
/// </summary>
public sealed partial class SceneMain
{
    /// <summary>How long an action button shows its pressed picture.</summary>
    public const float ButtonPressedTime = 0.45f;

    /// <summary>
    /// Action codes, the values the move queue <see cref="Action_Reserve"/> holds; each is also the index of its pose
    /// in <see cref="PlayerMesh"/>. The knocked-down pose is shown only by the dead ending.
    /// </summary>
    public const int ActionNone = -1, ActionStand = 0, ActionHighKick = 1, ActionMiddleKick = 2, ActionLowKick = 3,
        ActionJump = 4, ActionDouble = 5, ActionCrouch = 6, ActionJumpKick = 7, ActionDamage = 8, ActionKnockedDown = 9;

    /// <summary>Phases of the current move, the values of <see cref="State_Action"/>: the dispatch may start the
    /// next move, the move's attack boxes are on, or all attack boxes are off while the move runs on.</summary>
    public const int PhaseIdle = 0, PhaseAttack = 1, PhaseBusy = 2;

    /// <summary>A press on action button index (pointer down, touch or bound key).</summary>
    public void OnTouchDown(int index)
    {
        if (!FlagStart || World.Time.TimeScale == 0f || Flag_TouchWait) return;
        Flag_TouchUp = false;
        if (!Flag_TouchStart)
        {
            button_first = index;
            StartRoutine("TouchStart", TouchStart());
        }
        else
        {
            // Any press in the window forgets a partner recorded before it.
            button_second = -1;
            if (index != Partner(button_first)) return;
            button_second = index;
        }
        ShowPressed(index);
    }

    /// <summary>A release of a low button (4 or 5).</summary>
    public void OnTouchUp(int index)
    {
        if (!FlagStart || World.Time.TimeScale == 0f) return;
        Flag_TouchUp = true;
        if (State_Crouch == 2) StartRoutine("RunPlayerAction_CrouchLongToStand", RunPlayerAction_CrouchLongToStand());
    }

    /// <summary>The other button of the same height: 0 with 1, 2 with 3, 4 with 5.</summary>
    public static int Partner(int index) => index < 0 ? -1 : index ^ 1;

    private void ShowPressed(int index)
    {
        var button = btnAction[index];
        var image = button.Image;
        if (image != null) image.Sprite = button.SpriteState.Disabled;
        coAction[index]?.Stop();
        coAction[index] = StartRoutine("SetButtonNormal", SetButtonNormal(index));
    }

    private IEnumerator<Wait> SetButtonNormal(int index)
    {
        yield return Wait.For(ButtonPressedTime);
        var image = btnAction[index].Image;
        if (image != null) image.Sprite = spAction[index];
    }

    /// <summary>The pair window, then the decision, then the lock-out (none after a jump or a crouch).</summary>
    private IEnumerator<Wait> TouchStart()
    {
        Flag_TouchStart = true;
        yield return Wait.For(ManagerGame.Param[0]);
        if (State_JumpKick == 1)
        {
            CancelPlayerAction();
            ClearPlayerAction();
            Action_Reserve[0] = ActionJumpKick;
            Action_LR_Reserve[0] = button_first % 2;
            StartRoutine("RunPlayerAction_JumpKick", RunPlayerAction_JumpKick());
            ManagerSound.se.Play("Attack");
        }
        else if (State_Crouch is 1 or 2)
        {
            CancelPlayerAction();
            ClearPlayerAction();
            DecidePlayerAction(button_first, button_second);
            StartRoutine("RunPlayerAction_Hitbox_Return", RunPlayerAction_Hitbox_Return());
        }
        else
        {
            DecidePlayerAction(button_first, button_second);
        }
        if (Action_Reserve[0] is ActionJump or ActionCrouch)
        {
            button_first = -1;
            button_second = -1;
            Flag_TouchStart = false;
            yield break;
        }
        Flag_TouchWait = true;
        yield return Wait.For(ManagerGame.Param[1]);
        Flag_TouchWait = false;
        button_first = -1;
        button_second = -1;
        Flag_TouchStart = false;
    }

    /// <summary>The kick of the first button's row; with the partner pressed too, the pair move of that row. The side is the first button's.</summary>
    public void DecidePlayerAction(int button_first, int button_second)
    {
        if (button_first < 0) return;
        // Rows in the same order in both runs of codes: high, middle, low kick; jump, double strike, crouch.
        var action = ActionHighKick + button_first / 2;
        if (button_second != -1) action += ActionJump - ActionHighKick;
        SetPlayerAction(action, button_first % 2);
    }

    /// <summary>Into slot 0 when it is empty, otherwise into slot 1, replacing what waited there.</summary>
    public void SetPlayerAction(int action, int LR)
    {
        var slot = Action_Reserve[0] == ActionNone ? 0 : 1;
        Action_Reserve[slot] = action;
        Action_LR_Reserve[slot] = LR;
    }

    /// <summary>The next move becomes the current one; with nothing next, the side stays.</summary>
    public void RotatePlayerAction()
    {
        Action_Reserve[0] = Action_Reserve[1];
        Action_Reserve[1] = ActionNone;
        if (Action_LR_Reserve[1] != -1) Action_LR_Reserve[0] = Action_LR_Reserve[1];
        Action_LR_Reserve[1] = -1;
    }

    public void ClearPlayerAction()
    {
        Action_Reserve[0] = ActionNone;
        Action_Reserve[1] = ActionNone;
        Action_LR_Reserve[0] = -1;
        Action_LR_Reserve[1] = -1;
    }

    /// <summary>Ends every move but a jump in flight (it always lands) and the high box's return.</summary>
    public void CancelPlayerAction()
    {
        State_Action = PhaseIdle;
        State_Double = 0;
        State_Crouch = 0;
        State_Damage = 0;
        State_JumpKick = 0;
        StopRoutine("RunPlayerAction");
        StopRoutine("RunPlayerAction_Double");
        StopRoutine("RunPlayerAction_JumpKick_PossibleCheck");
        StopRoutine("RunPlayerAction_JumpKick");
        StopRoutine("RunPlayerAction_Crouch");
        StopRoutine("RunPlayerAction_CrouchShortToStand");
        StopRoutine("RunPlayerAction_CrouchLongToStand");
        StopRoutine("RunPlayerAction_Damage");
    }

    /// <summary>Run every frame of a running bout, after the enemy generation.</summary>
    public void DispatchPlayerAction()
    {
        switch (State_Action)
        {
            case PhaseBusy:
                for (var i = 0; i < PlayerAttackbox.Length; i++) PlayerAttackbox[i].SetActive(false);
                break;
            case PhaseAttack:
                AttackboxesOn(Action_Reserve[0], Action_LR_Reserve[0] < 0 ? Last_LR : Action_LR_Reserve[0]);
                break;
            case PhaseIdle:
                StartQueuedMove();
                break;
        }
    }

    /// <summary>The boxes of a move's attack phase; boxes are never turned off here.</summary>
    private void AttackboxesOn(int action, int lr)
    {
        switch (action)
        {
            case ActionHighKick or ActionJumpKick:
                PlayerAttackbox[lr].SetActive(true);
                break;
            case ActionMiddleKick:
                PlayerAttackbox[lr + 2].SetActive(true);
                break;
            case ActionLowKick:
                PlayerAttackbox[lr + 4].SetActive(true);
                break;
            case ActionDouble:
                PlayerAttackbox[2].SetActive(true);
                PlayerAttackbox[3].SetActive(true);
                break;
        }
    }

    private void StartQueuedMove()
    {
        switch (Action_Reserve[0])
        {
            case ActionHighKick or ActionMiddleKick or ActionLowKick:
                StartRoutine("RunPlayerAction", RunPlayerAction());
                break;
            case ActionJump:
                StartRoutine("RunPlayerAction_Jump", RunPlayerAction_Jump());
                StartRoutine("RunPlayerAction_JumpKick_PossibleCheck", RunPlayerAction_JumpKick_PossibleCheck());
                break;
            case ActionDouble:
                StartRoutine("RunPlayerAction_Double", RunPlayerAction_Double());
                break;
            case ActionCrouch:
                StopRoutine("RunPlayerAction_Hitbox_Return");
                StartRoutine("RunPlayerAction_Crouch", RunPlayerAction_Crouch());
                break;
            default:
                return;
        }
        ManagerSound.se.Play("Attack");
    }
}
