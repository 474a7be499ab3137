using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Bout;

namespace Zelvaro.Game.Objects;

/// <summary>
/// A pooled bomb: flies straight along x and reports once when a single bomb has been let past.
/// The renderer sits on the bomb's own object; its trigger box on the child "BombHitbox", its flame on "fire".
/// </summary>
public sealed class Bomb : Component
{
    public float X = 14.0f;
    public float Y = 5.7f;
    public float Z = -2.1f;
    public float HEIGHT_INTERVAL = 1.25f;
    public float MOVE_BASE_SPEED = 1.0f;
    public int Pattern;
    public float Speed;
    public int Direction;
    public int Course;
    public bool FlagHitMark;
    public bool FlagEvasion;
    public bool FlagVisible;

    /// <summary>How far past the centre a single bomb must get to count as evaded.</summary>
    public const float EvasionLine = 0.48f;

    public override void Awake() => GameObject.SetActive(false);

    public void Init(int Pattern, float Speed, int Direction, int Course)
    {
        this.Pattern = Pattern;
        this.Speed = Speed;
        this.Direction = Direction;
        this.Course = Course;
        FlagHitMark = false;
        FlagEvasion = false;
        Transform.LocalPosition = new Vector3(-Direction * X, Y + 2 * HEIGHT_INTERVAL - Course * HEIGHT_INTERVAL, Z);
        GameObject.SetActive(true);
    }

    public bool GetHitMark() => FlagHitMark;
    public void SetHitMark(bool value) => FlagHitMark = value;
    public float GetSpeed() => Speed;
    public int GetDirection() => Direction;
    public int GetCourse() => Course;
    public float GetPositionX() => Transform.LocalPosition.X;
    public bool GetEvasion() => FlagEvasion;
    public bool GetVisible() => FlagVisible;

    public override void Update()
    {
        ref var p = ref Transform.LocalPosition;
        p.X += Direction * MOVE_BASE_SPEED * Speed * World.Time.DeltaTime;
        if (!FlagEvasion && Pattern is 3 or 4 &&
            ((p.X < -EvasionLine && Direction < 0) || (p.X > EvasionLine && Direction > 0)))
        {
            World.Find("SceneMain")?.GetComponent<SceneMain>()?.ShowMessage(BoardMessage.Evasion);
            FlagEvasion = true;
        }
        FlagVisible = false;
    }

    public override void OnWillRender() => FlagVisible = true;
}
