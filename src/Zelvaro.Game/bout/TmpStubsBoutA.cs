namespace Zelvaro.Game.Bout;

// Stand-ins for the score and bottle-count displays until the hit handling lands; delete with it.
public sealed partial class SceneMain
{
    public void SetScore(int value) => score = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public void ShowScore() => txtScore.Value = "SCORE " + score;
    public void ShowBottleNum() { }
}
