using Zelvaro.Engine;
using Zelvaro.Game.Core;
using Zelvaro.Game.Menus;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Menus;

/// <summary>Opens the select scene on a game whose saved values were set first.</summary>
public static class SelectProbe
{
    /// <summary>A step fine enough that 0.02 s and 0.03125 s waits end within a millisecond.</summary>
    public const float FineStep = 1f / 1024f;

    public static SceneSelect Open(TestGame g, int? credit = null, int? mode = null, string? lastdate = null)
    {
        g.StartManagers();
        if (credit is { } c) Utility.SavedSetInt("credit", c);
        if (mode is { } m) Utility.SavedSetInt("mode", m);
        if (lastdate != null) Utility.SavedSetString("lastdate", lastdate);
        g.Start("Select");
        return Controller(g);
    }

    public static SceneSelect Controller(TestGame g) => g.Find("SceneSelect").GetRequired<SceneSelect>();

    /// <summary>Runs until the fade-in and the login-bonus check are over.</summary>
    public static void Settle(TestGame g) => g.Run(0.3f);

    public static float X(GameObject o) => o.Transform.LocalPosition.X;

    /// <summary>Every one of the 25 buttons that exists, with its kind.</summary>
    public static IEnumerable<(string Kind, int Mode, Button Button)> AllButtons(SceneSelect s)
    {
        for (var i = 0; i < SceneSelect.ModeCount; i++)
        {
            yield return ("Close", i, s.btnClose[i]);
            yield return ("Go", i, s.btnGo[i]);
            yield return ("Movie", i, s.btnMovie[i]);
            if (s.btnLeft[i] is { } l) yield return ("Left", i, l);
            if (s.btnRight[i] is { } r) yield return ("Right", i, r);
        }
    }

    public static bool AllEnabled(SceneSelect s) => AllButtons(s).All(b => b.Button.Enabled);

    /// <summary>True when no button of the scene takes a press.</summary>
    public static bool NoneTakesPresses(SceneSelect s) => AllButtons(s).All(b => !b.Button.AcceptsInput);
}
