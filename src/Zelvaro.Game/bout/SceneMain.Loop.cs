using Zelvaro.Engine;
using Zelvaro.Game.Proof;

namespace Zelvaro.Game.Bout;

/// <summary>The bout's per-frame routine: the back key, then the running bout or the ending's taps.</summary>
public sealed partial class SceneMain
{
    private Camera? mainCamera;

    public override void Update()
    {
        recorder?.CheckStep(World.Time.UnscaledDeltaTime);
        if (World.Input.BackKeyDown)
        {
            recorder?.Record(BoutInput.Back);
            BackKey();
        }
        ReadChoiceKeys();
        if (FlagPopupEnable) EndingTaps();
        else if (FlagStart) RunBoutFrame(World.Time.DeltaTime);
    }

    /// <summary>Clocks, level rise, waiting bottles, the launch gate and the move dispatch, in this order.</summary>
    private void RunBoutFrame(float dt)
    {
        ProgressArrivalTime(dt);
        time += dt;
        SojournCounter += dt;
        if (SojournCounter >= SOJOURNTIME)
        {
            // The part beyond the sojourn time is dropped: at most one level per frame.
            SojournCounter = 0;
            LevelUp();
            ShowLevel();
        }
        WaitingBottleStep();
        var waiting = AnyBottleWaiting();
        IntervalCounter += dt;
        if (IntervalCounter >= APPEARANCE_INTERVAL && GetBottleNum() + GetBombNum() < APPEARANCE_NUM && !waiting)
            LaunchStep();
        DispatchPlayerAction();
    }

    /// <summary>A tap acts only when it begins and ends on the same object, and only on "AGAIN" or "END".</summary>
    private void EndingTaps()
    {
        var input = World.Input;
        if (input.TouchCount != 1) return;
        var touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            var down = ObjectUnder(touch.Position);
            if (down != null) objName = down.Name;
        }
        else if (touch.Phase == TouchPhase.Ended)
        {
            var up = ObjectUnder(touch.Position);
            if (up == null) return;
            if (up.Name != objName)
            {
                objName = "";
                return;
            }
            if (objName == "AGAIN") btnAgain_Click();
            else if (objName == "END") btnEnd_Click();
            else objName = "";
        }
    }

    /// <summary>The object whose collider the main camera's ray through the pixel hits first.</summary>
    private GameObject? ObjectUnder(System.Numerics.Vector2 pixel)
    {
        mainCamera ??= World.Find("Main Camera")?.GetComponent<Camera>();
        if (mainCamera == null) return null;
        var ray = mainCamera.ScreenPointToRay(World.Screen, pixel);
        return World.Triggers.Raycast(ray, mainCamera.Far, out _)?.GameObject;
    }
}
