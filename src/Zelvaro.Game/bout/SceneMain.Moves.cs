using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Core;

namespace Zelvaro.Game.Bout;

/// <summary>The fighter's moves, each a timed routine started and stopped by its name; poses and body boxes.</summary>
public sealed partial class SceneMain
{
    /// <summary>Jump heights in 28ths of the jump height scale, one per step; the last lands.</summary>
    private static readonly int[] JumpSteps = [13, 22, 25, 27, 25, 22, 13, 0];

    /// <summary>Knock-back x positions in units of the hit side: a shake away from the hit that dies out.</summary>
    private static readonly float[] DamageSteps = [-0.5f, 0.5f, -0.25f, 0.25f, 0f, 0f, 0f, 0f];

    private MeshRenderer? playerRenderer;
    private readonly MeshRenderer?[] poseRenderers = new MeshRenderer?[ActionKnockedDown + 1];

    private static float Param(int n) => ManagerGame.Param[n];

    /// <summary>Shows pose action facing side LR (0: -x, the models' own facing; 1: a half turn).</summary>
    public void ShowPlayerAction(int action, int LR)
    {
        if (LR < 0) LR = Last_LR;
        if ((uint)action >= (uint)PlayerMesh.Length) action = ActionStand;
        Player.Transform.LocalEulerAngles = LR == 0 ? Vector3.Zero : new Vector3(0, 180, 0);
        playerRenderer ??= Player.GetComponent<MeshRenderer>();
        poseRenderers[action] ??= PlayerMesh[action].GetComponent<MeshRenderer>();
        if (playerRenderer != null && poseRenderers[action] is { } pose) playerRenderer.Mesh = pose.Mesh;
        Last_LR = LR;
    }

    private IEnumerator<Wait> RunPlayerAction()
    {
        State_Action = PhaseAttack;
        ShowPlayerAction(Action_Reserve[0], Action_LR_Reserve[0]);
        yield return Wait.For(Param(2));
        State_Action = PhaseBusy;
        ShowPlayerAction(ActionStand, Action_LR_Reserve[0]);
        yield return Wait.For(Param(3));
        RotatePlayerAction();
        State_Action = PhaseIdle;
    }

    private IEnumerator<Wait> RunPlayerAction_Double()
    {
        State_Action = PhaseAttack;
        State_Double = 1;
        ShowPlayerAction(Action_Reserve[0], Action_LR_Reserve[0]);
        yield return Wait.For(Param(2));
        State_Action = PhaseBusy;
        State_Double = 0;
        ShowPlayerAction(ActionStand, Action_LR_Reserve[0]);
        yield return Wait.For(Param(3));
        RotatePlayerAction();
        State_Action = PhaseIdle;
    }

    private IEnumerator<Wait> RunPlayerAction_Jump()
    {
        var heightMax = Param(4);
        var speed = Param(5);
        var y0 = Player.Transform.LocalPosition.Y;
        State_Action = PhaseBusy;
        State_Jump = 1;
        ShowPlayerAction(Action_Reserve[0], Action_LR_Reserve[0]);
        // Low enemies pass under him.
        PlayerHitbox[2].SetActive(false);
        for (var i = 0; i < JumpSteps.Length; i++)
        {
            Player.Transform.LocalPosition.Y = y0 + heightMax / 28f * JumpSteps[i];
            yield return Wait.For(speed / JumpSteps.Length);
        }
        PlayerHitbox[2].SetActive(true);
        PlayerAttackbox[0].SetActive(false);
        PlayerAttackbox[1].SetActive(false);
        State_Jump = 0;
        if (State_Damage == 1) yield break; // the knock-back finishes the move
        if (FlagLife)
        {
            if (Action_Reserve[1] == ActionNone) ShowPlayerAction(ActionStand, Action_LR_Reserve[0]);
            RotatePlayerAction();
            State_Action = PhaseIdle;
        }
        else
        {
            StartRoutine("coEndingDead", coEndingDead());
        }
    }

    private IEnumerator<Wait> RunPlayerAction_JumpKick_PossibleCheck()
    {
        State_JumpKick = 1;
        yield return Wait.For(Param(7));
        State_JumpKick = 0;
    }

    private IEnumerator<Wait> RunPlayerAction_JumpKick()
    {
        State_Action = PhaseAttack;
        ShowPlayerAction(Action_Reserve[0], Action_LR_Reserve[0]);
        yield return Wait.For(Param(8));
        // A kick that outlasts the jump ends with the landing, which has already put him back to idle.
        if (State_Jump != 1) yield break;
        State_Action = PhaseBusy;
        Action_Reserve[0] = ActionJump;
        ShowPlayerAction(ActionJump, Action_LR_Reserve[0]);
    }

    private IEnumerator<Wait> RunPlayerAction_Crouch()
    {
        State_Action = PhaseBusy;
        State_Crouch = 1;
        ShowPlayerAction(Action_Reserve[0], Action_LR_Reserve[0]);
        // High enemies pass over him.
        PlayerHitbox[0].SetActive(false);
        yield return Wait.For(Param(9));
        State_Crouch = 2;
        if (Flag_TouchUp) StartRoutine("RunPlayerAction_CrouchShortToStand", RunPlayerAction_CrouchShortToStand());
    }

    private IEnumerator<Wait> RunPlayerAction_CrouchShortToStand()
    {
        yield return Wait.NextFrame;
        if (Action_Reserve[1] == ActionNone) ShowPlayerAction(ActionStand, Action_LR_Reserve[0]);
        StandUp();
    }

    private IEnumerator<Wait> RunPlayerAction_CrouchLongToStand()
    {
        yield return Wait.For(Param(14));
        // Releasing both low buttons starts this twice; only the first stand-up acts, so the
        // second cannot rotate away a move pressed after it.
        if (State_Crouch != 2) yield break;
        ShowPlayerAction(ActionStand, Action_LR_Reserve[0]);
        StandUp();
    }

    private void StandUp()
    {
        StartRoutine("RunPlayerAction_Hitbox_Return", RunPlayerAction_Hitbox_Return());
        RotatePlayerAction();
        State_Crouch = 0;
        State_Action = PhaseIdle;
    }

    private IEnumerator<Wait> RunPlayerAction_Hitbox_Return()
    {
        yield return Wait.For(Param(15));
        PlayerHitbox[0].SetActive(true);
    }

    /// <summary>The knock-back after a hit; HIT_LR is -1 for a hit from the -x side, else +1.</summary>
    internal IEnumerator<Wait> RunPlayerAction_Damage(int HIT_LR)
    {
        State_Action = PhaseBusy;
        State_Damage = 1;
        ShowPlayerAction(ActionDamage, Last_LR);
        for (var i = 0; i < DamageSteps.Length; i++)
        {
            Player.Transform.LocalPosition.X = DamageSteps[i] * HIT_LR;
            yield return Wait.For(Param(10) / DamageSteps.Length);
        }
        for (var i = 0; i < PlayerHitbox.Length; i++) PlayerHitbox[i].SetActive(true);
        State_Damage = 0;
        if (State_Jump == 1) yield break; // the jump's landing finishes the move
        if (FlagLife)
        {
            ShowPlayerAction(ActionStand, Last_LR);
            RotatePlayerAction();
            State_Action = PhaseIdle;
        }
        else
        {
            StartRoutine("coEndingDead", coEndingDead());
        }
    }
}
